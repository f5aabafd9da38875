/*
 * Checks that the main scene's buttons carry one click sound each, and that controls of different
 * kinds play it once when pressed. The first test inspects components, hidden ones included; the
 * second counts plays on the silent audio device before and after a click.
 */
using App.Payout;
using App.Shell;
using Engine.Services;
using Engine.UI;

namespace App.Tests.MainScene;

// Every button clicks, also those made outside the page builders: the ERC20 chip, the menu's scrim and the switches.
public sealed class ButtonSoundTests(MainSceneIdentity identity) : MainSceneTest(identity)
{
    /// <summary>
    /// One UPI id and one bank account are needed so that UpiItem0Switch and BankItem0Switch exist.
    /// </summary>
    protected override AccountReply InitialAccount => new() { Usdt = 12.5m, EnabledUpi = "asha@upi", Banks = [true] };

    private IReadOnlyList<SilentAudioPlayer> Players => ((SilentAudioDevice)App.Runtime.Services.Get<IAudioDevice>()).Players;

    /// <summary>
    /// Summed over all players, so a second sound on any of them would also show as an extra click.
    /// </summary>
    private int Clicks => Players.Sum(p => p.PlayCount);

    [Fact]
    public void EveryButtonOfTheSceneHasExactlyOneClickSoundIncludingTheHiddenOnes()
    {
        var buttons = App.Runtime.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<Button>(includeInactive: true)).ToArray();

        Assert.Contains(buttons, b => b.Name == "Erc20");
        Assert.Contains(buttons, b => b.Name == "Scrim");
        Assert.Equal(30, buttons.Count(b => b.GetComponent<ToggleController>() is not null));
        Assert.All(buttons, b => Assert.Single(b.GameObject.GetComponents<ButtonSound>()));
    }

    [Theory]
    [InlineData("TopupButton", "Erc20")]
    [InlineData("MenuButton", "MenuPanel/Scrim")]
    [InlineData("UPI", "UpiItem0Switch")]
    [InlineData("Bank", "BankItem0Switch")]
    public void TheControlClicksOnceWhenTapped(string opener, string control)
    {
        TapAndSettle(opener);
        // Read after the opener was tapped, so that the opener's own click is not counted.
        var before = Clicks;

        ButtonOf(control).Click();

        Assert.Equal(before + 1, Clicks);
        Assert.Same(AudioManager.Instance.clips!.ButtonClips.ButtonNormal, Players[^1].Clip);
    }

    // "Parent/Child" names a child of a named object, where several objects share the child's name.
    private Button ButtonOf(string path) =>
        path.Split('/').Skip(1).Aggregate(Object(path.Split('/')[0]), (node, child) => node.Find(child)!).GetComponent<Button>() ?? throw new InvalidOperationException($"'{path}' has no button.");
}
