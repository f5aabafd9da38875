using Engine.Core;
using Engine.UI;

namespace App.Shell;

/// <summary>The contact page; no chat channel is open yet, so each button says so.</summary>
public sealed class ContactUs : Component
{
    private const string NotAvailable = "Not available";

    public void OnClickWhatsappChat() => Toasts.Show(NotAvailable);

    public void OnClickTelegramChat() => Toasts.Show(NotAvailable);

    public void OnClickTelegramGroup() => Toasts.Show(NotAvailable);
}
