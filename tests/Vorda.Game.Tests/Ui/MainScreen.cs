/*
 * Boots the game on a headless host with scripted ad services and hands tests the running screen,
 * controller and scene objects. The constructor does the whole start in order: host, number
 * format, platform services, boot, then a wait for the gameplay scene, so a finished instance is
 * ready to use. Much of the state is static, so the static helpers need a live instance, and two
 * instances at once would overwrite each other's services and number format.
 */
using System.Globalization;
using System.Reflection;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Ui;
using Vorda.Game.Core;
using Vorda.Game.Monetization;
using Vorda.Game.Scenes;
using Vorda.Game.Tests.Scenes;
using Vorda.Game.Ui;
using Vorda.Platform;
using Vorda.Platform.Ads.Testing;

namespace Vorda.Game.Tests.Ui;

/// <summary>The whole game booted to its main screen on a test host, with scripted ads.</summary>
internal sealed class MainScreen : IDisposable
{
    /// <summary>
    /// Plain strings, since Subscribers finds the fields by reflection: the compiler will not
    /// notice a renamed event, but Subscribers throws on it.
    /// </summary>
    public static readonly string[] ControllerEvents =
    [
        "OnShowPopupCardInfo", "OnHidePopupCardInfo", "OnShowNotify", "OnShowPopupVideo",
        "OnShowPopupPayMoney", "OnGoldChange", "OnChangeBgSelected",
    ];

    public MainScreen(Action<AdsManager>? placeAds = null, Action? beforeMain = null, string? dataFolder = null, float bannerPixels = 100,
        int width = 540, int height = 960, ILinkOpener? links = null, Func<Vorda.Engine.Core.Runtime, Vorda.Platform.Camera.ICameraDevices>? cameras = null,
        Vorda.Platform.Scanning.ICardRecogniser? recogniser = null, params (string Key, string Value)[] settings)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { ContentFolder = RepoContent.Folder, DataFolder = dataFolder, Width = width, Height = height, LinkOpener = links });
        // Fixes number texts to one format, so expected strings do not depend on the machine's
        // culture.
        NumberText.Current = NumberFormatInfo.InvariantInfo;
        Primary.BannerHeightInPixels = bannerPixels;
        var appSettings = AppSettings.Empty;
        foreach (var (key, value) in settings) appSettings.Set(key, value);
        // The camera factory is called here because it needs the runtime, which exists only once
        // the host is built.
        PlatformServices.Install(new PlatformServices { Settings = appSettings, PrimaryAds = Primary, OvraAds = new ScriptedOvraAds(), Cameras = cameras?.Invoke(Host.Runtime), CardRecogniser = recogniser });
        BootHarness.Start(Host, onPrepare: () =>
        {
            // Ads are placed before beforeMain runs, and the step is skipped when there is no
            // AdsManager yet.
            if (AdsManager.Instance is { } ads) placeAds?.Invoke(ads);
            beforeMain?.Invoke();
        });
        Assert.True(Host.RunUntil(() => Host.Runtime.Scenes.ActiveScene.Name == GameScenes.Gameplay, timeout: 3));
        Host.Step(); // the main screen's first frame
        // The click and mode sounds, whether or not the content has their files yet.
        var sounds = SoundManager.Instance!;
        // A clip the content already has is kept; only a missing type gets a fake, made from the
        // enum's own name, such as "tap".
        foreach (var type in (ReadOnlySpan<TypeSound>)[TypeSound.sfx_button_click, TypeSound.tap])
            if (!sounds.ListSoundCip.Exists(c => c.Type == type)) sounds.ListSoundCip.Add(new SoundClip(type, FakeSound.Clip(type.ToString())));
    }

    public HeadlessHost Host { get; }
    public ScriptedPrimaryAds Primary { get; } = new();

    public UIGamePlay Screen => UIGamePlay.Instance!;

    public static GameController Controller => GameController.Instance;

    /// <summary>
    /// Inactive objects are included so that closed popups can be found and checked.
    /// </summary>
    public static SceneObject Find(string name) => SceneObject.Find(name, includeInactive: true) ?? throw new InvalidOperationException($"No object '{name}'.");

    public static XButton ButtonIn(SceneObject root, string name) =>
        root.FindChild(name)?.GetComponent<XButton>() ?? throw new InvalidOperationException($"No button '{name}' under '{root.Name}'.");

    /// <summary>Handlers now attached to one of the controller's events.</summary>
    public static int Subscribers(string eventName)
    {
        // A field-like event is stored in a private field of the same name, which is null with no
        // handlers and so counts as 0.
        var field = typeof(GameController).GetField(eventName, BindingFlags.NonPublic | BindingFlags.Instance)
            ?? throw new InvalidOperationException($"No event field {eventName}.");
        return (field.GetValue(Controller) as Delegate)?.GetInvocationList().Length ?? 0;
    }

    public void Dispose()
    {
        Host.Dispose();
        // The format is static and would otherwise outlast this world.
        NumberText.Current = null!;
    }
}
