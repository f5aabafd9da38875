using System.Collections;
using App.Scenes;
using App.Session;
using App.Widgets;
using Engine.Core;
using Engine.Platform;
using Engine.Tasks;
using Engine.UI;

namespace App.Wallet;

/// <summary>
/// Top-up: the user registers the wallet the coins will come from, and only then sees the deposit address (with its
/// QR code) to send USDT on TRC20 to. The registered address can be changed through the edit button.
/// </summary>
public sealed class TopupPanel : Component
{
    public const string DepositUnavailable = "The deposit address is not available right now.";
    public const string DepositNotLoaded = "The deposit address has not loaded yet.";
    public const string ClipboardChanged = "The clipboard was changed by another program. Paste the address carefully.";

    private const float WalletSetToastSeconds = 5f;

    // A program that swaps crypto addresses on the clipboard does so moments after the copy, so it is read twice.
    private const float ClipboardRecheckSeconds = 1f;

    public TextInput? userWalletInput;

    public Button? confirmButton;

    public Button? editButton;

    public Label? editButtonText;

    public Label? doubleCheckWarning;

    public Label? addWalletWarning;

    public Label? depositMessage;

    public Label? depositAddress;

    public Button? backButton;

    public Button? copyButton;

    /// <summary>The deposit address as a QR code, shown with the address.</summary>
    public Image? depositQr;

    /// <summary>Says that only USDT on TRON may be sent to the address; shown with it.</summary>
    public Label? networkWarning;

    /// <summary>Says what is wrong with the typed sending wallet, under its field.</summary>
    public Label? walletHint;

    private string? paintedAddress;

    private Routine? clipboardCheck;

    public void SetUi()
    {
        var hub = MainHandler.Instance;
        var data = hub.UserData;
        if (data is null)
        {
            return;
        }

        editButtonText?.Text = "Edit";
        var registered = !string.IsNullOrEmpty(data.MyWallet);
        editButton?.GameObject.SetActive(registered);
        depositMessage?.GameObject.SetActive(registered);
        addWalletWarning?.GameObject.SetActive(!registered);
        // Only a real TRON address is drawn as a code and offered for copying: anything else could send coins astray.
        var deposit = TronAddress.IsValid(hub.WalletAddress) ? hub.WalletAddress : null;
        copyButton?.GameObject.SetActive(registered && deposit is not null);
        depositAddress?.GameObject.SetActive(registered);
        networkWarning?.GameObject.SetActive(registered);
        ShowQr(registered ? deposit : null);
        if (registered)
        {
            depositAddress?.Text = deposit ?? DepositUnavailable;
            userWalletInput?.Text = data.MyWallet!;
            FieldHint.Set(walletHint, null);
        }

        SetEditable(!registered);
    }

    public void OnClickERC() => Toasts.Show("ERC20 is not supported yet. Please use TRC20");

    public void OnClickConfirm()
    {
        var address = userWalletInput?.Text ?? "";
        if (address.Length == 0)
        {
            Toasts.Show("Please enter your wallet address");
            return;
        }

        var problem = TronAddress.Problem(address.Trim());
        FieldHint.Set(walletHint, problem);
        if (problem is not null)
        {
            return;
        }

        SetInteractable(false);
        MainHandler.Instance.firebaseHandler.AddUserWallet(
            address.Trim(),
            () =>
            {
                Toasts.Show("Something went wrong");
                MainHandler.Instance.firebaseHandler.ShowFailureReason();
                SetInteractable(true);
                SetUi();
            },
            () =>
            {
                Toasts.Show("New wallet address is set", WalletSetToastSeconds);
                SetInteractable(true);
                SetUi();
            });
    }

    public void OnClickEdit()
    {
        if (confirmButton?.Interactable == true)
        {
            SetUi();
            return;
        }

        editButtonText?.Text = "Cancel";
        SetEditable(true);
        Toasts.Show("You can now update your wallet address");
    }

    public void SetInteractable(bool enable)
    {
        backButton?.Interactable = enable;
        confirmButton?.Interactable = enable;
        userWalletInput?.Interactable = enable;
        editButton?.Interactable = enable;
    }

    // The deposit address goes on the clipboard, never the user's own; an empty input means there is nothing to
    // top up from yet. What lands there is read back, because a program that swaps it would send the coins elsewhere.
    public void CopyToClipboard()
    {
        if (string.IsNullOrEmpty(userWalletInput?.Text))
        {
            return;
        }

        var address = MainHandler.Instance.WalletAddress;
        if (string.IsNullOrEmpty(address))
        {
            Toasts.Show(DepositNotLoaded);
            return;
        }

        if (!TronAddress.IsValid(address))
        {
            Toasts.Show(DepositUnavailable);
            return;
        }

        if (HostActivity.Current.GetApplicationContext().GetSystemService(Context.ClipboardService) is not ClipboardManager clipboard)
        {
            return;
        }

        clipboard.SetPrimaryClip(ClipData.NewPlainText("label", address));
        if (clipboard.GetPrimaryClip()?.Text != address)
        {
            Toasts.Show(ClipboardChanged);
            return;
        }

        Toasts.Show("Wallet address is copied to clipboard");
        StopRoutine(clipboardCheck);
        clipboardCheck = StartRoutine(RecheckClipboard(clipboard, address));
    }

    protected override void OnActivated()
    {
        userWalletInput?.Text = "";
        FieldHint.Set(walletHint, null);
        DataRefresh.Follow(SetUi);
    }

    protected override void OnDeactivated() => DataRefresh.StopFollowing(SetUi);

    private IEnumerator RecheckClipboard(ClipboardManager clipboard, string address)
    {
        yield return new WaitRealSeconds(ClipboardRecheckSeconds);
        clipboardCheck = null;
        if (clipboard.GetPrimaryClip()?.Text != address)
        {
            Toasts.Show(ClipboardChanged);
        }
    }

    private void SetEditable(bool editable)
    {
        userWalletInput?.Interactable = editable;
        confirmButton?.Interactable = editable;
    }

    private void ShowQr(string? address)
    {
        if (depositQr is null)
        {
            return;
        }

        var shown = !string.IsNullOrEmpty(address);
        depositQr.GameObject.SetActive(shown);
        if (shown && address != paintedAddress)
        {
            depositQr.Picture = QrCodePicture.For(address!);
            paintedAddress = address;
        }
    }
}
