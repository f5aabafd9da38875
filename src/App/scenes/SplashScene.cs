using System.Collections;
using System.Numerics;
using App.Session;
using App.Shell;
using App.Style;
using App.Widgets;
using Engine.Core;
using Engine.Tasks;
using Engine.UI;

namespace App.Scenes;

/// <summary>
/// The first scene: a calm branded page, the inactive hub that <see cref="Splash"/> brings to life, and the hand-over
/// to the authentication scene a moment later.
/// </summary>
public static class SplashScene
{
    /// <summary>How long the branded page stays before the authentication scene takes over, in real seconds.</summary>
    public const float HandOverSeconds = 1f;

    public static void Build(Scene scene)
    {
        var canvas = Ui.RootCanvas("Canvas");
        canvas.AddComponent<CanvasSetter>();
        canvas.AddComponent<FPSLimiter>();
        BrandedPage(canvas);
        canvas.AddComponent<HandOver>();

        var hub = new GameObject("MainHandler");
        hub.SetActive(false);
        hub.AddComponent<MainHandler>();
        new GameObject("FirebaseHandler", hub).AddComponent<FirebaseHandler>();

        new GameObject("Splash").AddComponent<Splash>().mainHandler = hub;
        new GameObject("AudioManager").AddComponent<AudioManager>().clips = Clips.CreateDefault();
    }

    /// <summary>
    /// The branded page on <paramref name="parent"/>. The authentication scene lays it under its screens too, so the
    /// page stays in view until the first screen is pushed and no empty frame comes between.
    /// </summary>
    public static GameObject BrandedPage(GameObject parent)
    {
        var page = Ui.Fill(parent, "BrandedPage");
        Ui.Panel(page, Theme.Primary);
        var column = AccountTemplates.Column(page);
        var badge = Ui.At(column, "Badge", Ui.Center, new Vector2(220, 220), new Vector2(0, -160));
        Ui.Panel(badge, Theme.OnPrimary, Theme.RadiusPill);
        Ui.Icon(badge, "Icon", Icons.Wallet, Theme.Primary, 128);
        var name = Ui.At(column, "AppName", Ui.Center, new Vector2(ColumnWidth, 120), new Vector2(0, 20));
        Ui.Text(name, "Label", "USDT Seller", Theme.TypeDisplay, Theme.OnPrimary, HorizontalAlignment.Center, bold: true);
        var tagline = Ui.At(column, "Tagline", Ui.Center, new Vector2(ColumnWidth, 64), new Vector2(0, 130));
        Ui.Text(tagline, "Label", "Sell USDT for Indian rupees", Theme.TypeBody, Theme.PrimarySoft, HorizontalAlignment.Center);
        return page;
    }

    private static float ColumnWidth => AccountTemplates.ColumnSize.X;

    private sealed class HandOver : Component
    {
        protected override void OnStarted() => StartRoutine(LoadAuthentication());

        private IEnumerator LoadAuthentication()
        {
            yield return new WaitRealSeconds(HandOverSeconds);
            Runtime.Scenes.Load(Constants.SceneName.Authentication);
        }
    }
}
