/*
 * Builds the ad test screen in code: a camera, one canvas, and on that canvas the components that
 * do the work. Load registers the builder under the scene's name and then loads it. Buttons are
 * bound to methods of TestAds for the ad actions and of OrvelAdsTestDemoOptions for the switches.
 * Object names matter, because both the builder and TestAds look up texts and images by name after
 * they are created.
 */
using System.Numerics;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace Simmer.Ads;

/// <summary>
/// The kit's ad test scene: buttons that configure the formats, show a video, an interstitial or a
/// banner and open the ad debug overlay, two ready states, and the switches of every network and format.
/// </summary>
public static class AdTestScene
{
    public const string SceneName = "AdTestScene";

    private static readonly Color Backdrop = new(0.1f, 0.12f, 0.16f);
    private static readonly Color Card = new(0.17f, 0.2f, 0.26f);
    private static readonly Color Ink = new(0.93f, 0.95f, 0.97f);
    private static readonly Color Muted = new(0.66f, 0.71f, 0.78f);
    private static readonly Color Action = new(0.24f, 0.4f, 0.62f);
    private static readonly Color Warm = new(0.8f, 0.45f, 0.2f);

    public static Scene Load()
    {
        // Registration comes first so that the name leads to Build when LoadScene asks for it.
        SceneManager.Register(SceneName, Build);
        return SceneManager.LoadScene(SceneName);
    }

    private static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Backdrop;
        BuildCanvas();
    }

    private static void BuildCanvas()
    {
        var canvas = UiBuilder.Canvas("AdTestCanvas", sortingOrder: 10, referenceResolution: new Vector2(1080, 1920));
        var top = new Vector2(0.5f, 1);
        // Places an element by its top centre, measured from the canvas's top centre, so y grows
        // more negative going down. With x -250 and width 480 an element spans -490 to -10, the
        // left half of the 1080-wide reference.
        void Place(UiBuilder b, float x, float y, float w, float h) => b.Anchors(top, top).Pivot(0.5f, 1).At(x, y).Size(w, h);
        canvas.Image("Back", Backdrop, build: b => b.Stretch());
        canvas.Text("Title", "Ad test", 64, Ink, build: b => Place(b, 0, -50, 1000, 100));

        // The component must exist before the action table below, which binds methods of this
        // instance.
        var ads = canvas.Object.AddComponent<TestAds>();
        canvas.Object.AddComponent<VrelMonetizationAdsDemoGUI>();
        // The state names come from TestAds because it finds these texts by object name when a
        // ready state changes; with a different name here the update would silently do nothing.
        State(canvas, "Video ready", TestAds.VideoStateName, b => Place(b, -250, -180, 480, 120));
        State(canvas, "Interstitial ready", TestAds.InterstitialStateName, b => Place(b, 250, -180, 480, 120));

        (string Name, string Label, Action OnClick, Color Color)[] actions =
        [
            ("InitSDK", "Init SDK", ads.InitSDK, Warm), ("ShowLog", "Show log", ads.ShowLog, Action),
            ("PlayVideo", "Play video", ads.PlayVideo, Action), ("PlayInterstitial", "Play interstitial", ads.PlayInterstitial, Action),
            ("PlayBanner", "Show banner", ads.PlayBanner, Action), ("DestroyBanner", "Destroy banner", ads.DestroyBanner, Action),
        ];
        for (var i = 0; i < actions.Length; i++)
        {
            var (name, label, onClick, color) = actions[i];
            // Two columns, with i / 2 as a whole-number row: i = 3 gives x 250 and y -320 - 130 =
            // -450. The layout lambda captures the loop variable, which all passes of a for loop
            // share, so the position is right only when Button runs the lambda before returning.
            canvas.Button(name, label, onClick, b => Place(b, i % 2 == 0 ? -250 : 250, -320 - i / 2 * 130, 480, 115), color);
            Label(canvas, name, 44);
        }

        var options = canvas.Object.AddComponent<OrvelAdsTestDemoOptions>();
        canvas.Text("NetworksTitle", "Networks", 40, Muted, TextAnchor.MiddleLeft, b => Place(b, 0, -720, 1000, 60));
        (VrelMonetizationAdsPlatform Network, Action Toggle)[] networks =
        [
            (VrelMonetizationAdsPlatform.fb_an, options.toggleFb), (VrelMonetizationAdsPlatform.admob, options.toggleAdmob),
            (VrelMonetizationAdsPlatform.applovin, options.toggleApplovin), (VrelMonetizationAdsPlatform.ironsource, options.toggleIronsource),
            (VrelMonetizationAdsPlatform.vungle, options.toggleVungle), (VrelMonetizationAdsPlatform.fyber, options.toggleFyber),
            (VrelMonetizationAdsPlatform.orvel, options.toggleOrvel), (VrelMonetizationAdsPlatform.chartboost, options.toggleChartboost),
            (VrelMonetizationAdsPlatform.bytedance_union, options.toggleBytedanceUnion), (VrelMonetizationAdsPlatform.tapjoy, options.toggleTapjoy),
            (VrelMonetizationAdsPlatform.adcolony, options.toggleAdcolony), (VrelMonetizationAdsPlatform.sen, options.toggleSen),
            (VrelMonetizationAdsPlatform.mintegral, options.toggleMintegral),
        ];
        for (var i = 0; i < networks.Length; i++)
        {
            var (network, toggle) = networks[i];
            var name = network.ToString();
            // Three columns at -340, 0 and 340, with a row step of 110. The thirteenth network (i
            // = 12) lands in the left column at y -790 - 440 = -1230 and ends at -1326, just above
            // the Formats title at -1345; a sixth row would run into it.
            canvas.Button("Network_" + name, name, toggle, b => Place(b, (i % 3 - 1) * 340, -790 - i / 3 * 110, 320, 96), OrvelAdsTestDemoOptions.Off);
            Label(canvas, "Network_" + name, 38);
            // The key must be the enum member's name, since the options component paints switches
            // by that text and skips a name it does not find. The Off colour given above lasts
            // until its Start paints the real state.
            options.switches[name] = canvas.Get<Image>("Network_" + name);
        }

        canvas.Text("FormatsTitle", "Formats", 40, Muted, TextAnchor.MiddleLeft, b => Place(b, 0, -1345, 1000, 60));
        (VrelMonetizationAdsFormat Format, Action Toggle)[] formats =
        [
            (VrelMonetizationAdsFormat.video, options.toggleVideo), (VrelMonetizationAdsFormat.interstitials, options.toggleIntersAds),
            (VrelMonetizationAdsFormat.banner, options.toggleBanner),
        ];
        for (var i = 0; i < formats.Length; i++)
        {
            var (format, toggle) = formats[i];
            var name = format.ToString();
            // A single row: i - 1 gives -1, 0 and 1, which centres exactly three formats. A fourth
            // would sit at x 680, outside the reference width.
            canvas.Button("Format_" + name, name, toggle, b => Place(b, (i - 1) * 340, -1410, 320, 96), OrvelAdsTestDemoOptions.Off);
            Label(canvas, "Format_" + name, 38);
            options.switches[name] = canvas.Get<Image>("Format_" + name);
        }

        canvas.Text("PlatformStatus", "Platforms: ", 30, Muted, TextAnchor.UpperLeft, b => Place(b, 0, -1535, 1000, 130));
        canvas.Text("TypeStatus", "AdsFormat: ", 30, Muted, TextAnchor.UpperLeft, b => Place(b, 0, -1675, 1000, 45));
        // The labels can be handed over only now that they exist; the options component fills them
        // in its Start and after each toggle.
        options.platformStatus = canvas.Get<Text>("PlatformStatus");
        options.typeStatus = canvas.Get<Text>("TypeStatus");
    }

    // A card with a caption and the state text the scene writes "True" or "False" into.
    private static void State(UiBuilder canvas, string caption, string stateName, Action<UiBuilder> place) =>
        canvas.Image(stateName + "Card", Card, build: b =>
        {
            // The caller's layout sizes the card itself, and both texts then stretch within it.
            // The state reads "False" until TestAds receives its first status report.
            place(b);
            b.Text("Caption", caption, 36, Muted, TextAnchor.MiddleLeft, t => t.Stretch(30, 0, 150, 0));
            b.Text(stateName, "False", 40, Ink, TextAnchor.MiddleRight, t => t.Stretch(30, 0, 30, 0));
        });

    private static void Label(UiBuilder canvas, string button, int size)
    {
        // The path reaches the button's own text child, so the button has to be created before
        // this is called.
        var text = canvas.Get<Text>(button + "/Text");
        (text.FontSize, text.Color) = (size, Ink);
    }
}
