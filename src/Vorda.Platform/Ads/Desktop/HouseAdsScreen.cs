using System.Globalization;
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Input;
using Vorda.Engine.Logging;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;
using Vorda.Engine.Content;

namespace Vorda.Platform.Ads.Desktop;

/// <summary>
/// Where the house ads of both networks are drawn: a kept canvas above everything else with
/// the banner strips at the bottom and at most one full-screen ad. It also keeps the networks'
/// timers (load latency, initialization) on the real-time clock.
/// </summary>
public sealed class HouseAdsScreen : Component
{
    public const string ObjectName = "~houseads";
    public const int CanvasSortOrder = 30000;

    /// <summary>The standard banner, in points; a point is the window's short side / 320 pixels.</summary>
    public static readonly Vector2 BannerPoints = new(320, 50);

    private static readonly Action ResetCurrent = static () => _current = null;
    private static HouseAdsScreen? _current;

    private readonly List<(double Due, Action Action)> _timers = [];
    private readonly List<(double Due, Action Action)> _dueNow = [];
    private readonly Dictionary<string, SceneObject> _banners = new(StringComparer.Ordinal);
    private FullScreen? _full;

    /// <summary>The full-screen ad now covering the window, if any.</summary>
    public SceneObject? FullScreenAd => _full?.Root;

    /// <summary>The close control of the full-screen ad.</summary>
    public Button? CloseControl => _full?.Close;

    public static HouseAdsScreen Get()
    {
        if (_current is { IsDestroyed: false }) return _current;
        var canvas = Canvas.Create(ObjectName, CanvasSortOrder);
        canvas.SceneObject.KeepAcrossScenes();
        _current = canvas.SceneObject.AddComponent<HouseAdsScreen>();
        Statics.RegisterReset(ResetCurrent);
        return _current;
    }

    /// <summary>Runs <paramref name="action"/> on the main loop after <paramref name="seconds"/> of real time.</summary>
    public void After(double seconds, Action action) => _timers.Add((SceneObject.Runtime.Time.RealTimeNow + seconds, action));

    /// <summary>Service events reach the app through the main-loop queue, as they would from a real network.</summary>
    public static void Post(Action action) => Runtime.Current.MainLoop.Post(action);

    /// <summary>
    /// The banner's height in window pixels: 50 points of 1080 / 320 canvas units each, so the strip
    /// keeps its size in canvas units (a window's short side / 320 pixels while the canvas's short side is 1080).
    /// </summary>
    public static float BannerHeightPixels =>
        BannerPoints.Y * (Canvas.ReferenceShortSide / BannerPoints.X) * Runtime.Current.Ui.ScaleFactor;

    public bool IsBannerVisible(HouseTheme theme) => _banners.TryGetValue(theme.Key, out var b) && b.ActiveSelf;

    public SceneObject? Banner(HouseTheme theme) => _banners.GetValueOrDefault(theme.Key);

    public void ShowBanner(HouseTheme theme)
    {
        ArgumentNullException.ThrowIfNull(theme);
        if (!_banners.TryGetValue(theme.Key, out var strip))
        {
            strip = SceneObject.CreateUi(theme.Key + "Banner", SceneObject);
            // In canvas units the banner is 1080 wide whatever the window: 320 points of short side / 320.
            var units = BannerPoints * (Canvas.ReferenceShortSide / BannerPoints.X);
            strip.RectTransform.Place(new Vector2(0.5f, 0), Vector2.Zero, units);
            BuildBanner(strip, theme, units);
            _banners[theme.Key] = strip;
        }
        strip.SetActive(true);
        // A full-screen ad stays on top of the strips.
        _full?.Root.BringToFront();
    }

    /// <summary>
    /// The banner as a promotion of the game's own: the network's monster over its painted
    /// country at the left (the picture; a plain strip of the network's colour without it), the
    /// headline and a line of copy in the middle, and a call to action at the right.
    /// </summary>
    private static void BuildBanner(SceneObject strip, HouseTheme theme, Vector2 units)
    {
        var face = strip.AddComponent<Image>();
        var picture = Runtime.Current.Content.HasPicture(theme.Picture) ? Runtime.Current.Content.LoadSprite(theme.Picture) : null;
        face.Sprite = picture;
        face.Color = picture is null ? theme.Background : Color.White;
        var words = units.X * 0.3f;
        var ctaWidth = units.X * 0.19f;
        var column = new Vector2(units.X - words - ctaWidth - 40, units.Y * 0.44f);
        Line(strip, "Headline", new Vector2(0, 1), new Vector2(words, -units.Y * 0.1f), column,
            "<b>" + theme.Headline + "</b>", units.Y * 0.3f, picture is null ? theme.Text : theme.Highlight, TextAlign.LowerLeft);
        Line(strip, "Copy", Vector2.Zero, new Vector2(words, units.Y * 0.1f), column,
            theme.Copy, units.Y * 0.16f, picture is null ? theme.Text : new Color(0.86f, 0.88f, 0.94f), TextAlign.UpperLeft);

        var cta = Child(strip, "CallToAction");
        cta.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-units.X * 0.03f, 0), new Vector2(ctaWidth, units.Y * 0.5f));
        var pill = cta.AddComponent<Image>();
        pill.Color = theme.Accent;
        pill.CornerRadius = units.Y * 0.25f;
        Line(cta, "Text", Vector2.Zero, Vector2.Zero, Vector2.Zero, "<b>" + theme.CallToAction + "</b>", units.Y * 0.24f, theme.Background, TextAlign.MiddleCenter)
            .RectTransform.Stretch();
    }

    private static Label Line(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color colour,
        TextAlign align)
    {
        var obj = Child(parent, name);
        obj.RectTransform.Place(anchor, position, size);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = colour;
        label.Alignment = align;
        return label;
    }

    public void HideBanner(HouseTheme theme)
    {
        if (_banners.TryGetValue(theme.Key, out var strip)) strip.SetActive(false);
    }

    /// <summary>
    /// Covers the window with one ad. False when another full-screen ad is showing. The ad is modal;
    /// with <paramref name="pauseWhileCovered"/> game time stops and sound is muted meanwhile.
    /// <paramref name="closed"/> gets true when a rewarded video ran to its end (always true for an interstitial).
    /// </summary>
    public bool ShowFullScreen(HouseTheme theme, HouseAdKind kind, float seconds, bool pauseWhileCovered, Action? earned, Action<bool> closed)
    {
        ArgumentNullException.ThrowIfNull(theme);
        if (_full is not null) return false;
        var runtime = SceneObject.Runtime;
        var full = new FullScreen
        {
            Kind = kind,
            Seconds = seconds,
            Start = runtime.Time.RealTimeNow,
            Earned = earned,
            Closed = closed,
            Paused = pauseWhileCovered,
            WasGamePaused = runtime.Time.GamePaused,
            WasMuted = runtime.AudioBackend.Muted,
            PreviousBlock = runtime.PointerBlocked,
        };
        Build(full, theme);
        _full = full;
        runtime.PointerBlocked = IsCovered;
        if (pauseWhileCovered)
        {
            runtime.Time.GamePaused = true;
            Audio.Muted = true;
        }
        Refresh(full);
        return true;
    }

    private bool IsCovered() => _full is not null;

    /// <summary>Closes the full-screen ad if its close control is available now.</summary>
    public bool TryClose()
    {
        var full = _full;
        if (full is null) return false;
        // A video that reached its end this frame has earned its reward before it closes.
        Refresh(full);
        if (!full.Close.Interactable) return false;
        _full = null;
        var runtime = SceneObject.Runtime;
        runtime.PointerBlocked = full.PreviousBlock;
        if (full.Paused)
        {
            runtime.Time.GamePaused = full.WasGamePaused;
            runtime.AudioBackend.Muted = full.WasMuted;
        }
        full.Root.Destroy();
        var completed = full.Kind == HouseAdKind.Interstitial || full.Rewarded;
        var closed = full.Closed;
        Post(() => closed(completed));
        return true;
    }

    protected override void OnUpdate()
    {
        RunTimers();
        if (_full is not { } full) return;
        Refresh(full);
        // Pointer input is blocked for everything beneath, so the close control reads the press itself.
        var input = SceneObject.Runtime.Input;
        if (input.PointerPressed && full.Close.Interactable)
        {
            var point = SceneObject.Runtime.Ui.ScreenToCanvas(input.PointerPixels);
            if (full.Close.SceneObject.RectTransform.WorldRect.Contains(point)) TryClose();
        }
    }

    // A full-screen ad is modal: Escape is its close control (where that is shown), never the app's.
    // Read after every update, so the app's own handlers see the ad still up in the frame of the key.
    protected override void OnLateUpdate()
    {
        if (_full is not null && SceneObject.Runtime.Input.GetKeyDown(Key.Escape)) TryClose();
    }

    protected override void OnDestroy()
    {
        if (_full is null) return;
        var full = _full;
        _full = null;
        var runtime = SceneObject.Runtime;
        runtime.PointerBlocked = full.PreviousBlock;
        if (full.Paused)
        {
            runtime.Time.GamePaused = full.WasGamePaused;
            runtime.AudioBackend.Muted = full.WasMuted;
        }
    }

    private void RunTimers()
    {
        if (_timers.Count == 0) return;
        var now = SceneObject.Runtime.Time.RealTimeNow;
        for (var i = _timers.Count - 1; i >= 0; i--)
        {
            if (_timers[i].Due > now + 1e-9) continue;
            _dueNow.Add(_timers[i]);
            _timers.RemoveAt(i);
        }
        // Earliest first, then in the order they were set.
        _dueNow.Sort(static (a, b) => a.Due.CompareTo(b.Due));
        foreach (var (_, action) in _dueNow)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"House ads timer failed: {e.Message}", e); }
        }
        _dueNow.Clear();
    }

    private void Refresh(FullScreen full)
    {
        var elapsed = SceneObject.Runtime.Time.RealTimeNow - full.Start;
        var left = (int)Math.Ceiling(full.Seconds - elapsed - 1e-9);
        if (left < 0) left = 0;
        if (left == full.ShownLeft) return;
        full.ShownLeft = left;
        if (full.Kind == HouseAdKind.Interstitial)
        {
            full.Close.Interactable = left == 0;
            full.CloseLabel.Text = left == 0 ? "Close X" : "Close in " + left.ToString(CultureInfo.InvariantCulture);
            return;
        }
        if (left > 0)
        {
            full.Countdown.Text = "Reward in " + left.ToString(CultureInfo.InvariantCulture) + " s";
            return;
        }
        full.Countdown.Text = "Reward earned";
        full.CloseLabel.Text = "Close X";
        if (full.Rewarded) return;
        full.Rewarded = true;
        if (full.Earned is { } earned) Post(earned);
    }

    private void Build(FullScreen full, HouseTheme theme)
    {
        var root = Child(SceneObject, theme.Key + (full.Kind == HouseAdKind.Rewarded ? "RewardedVideo" : "Interstitial"));
        root.RectTransform.Stretch();
        root.AddComponent<Image>().Color = theme.Background;

        var title = Child(root, "Title");
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(1000, 120));
        var titleLabel = title.AddComponent<Label>();
        titleLabel.Text = "<b>" + theme.Title + "</b>";
        titleLabel.FontSize = 56;
        titleLabel.Color = theme.Text;

        var panel = Child(root, "Panel");
        // Sized to fit between the title and the countdown in landscape too (1080 units high).
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 420));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = theme.Accent;
        panelImage.CornerRadius = 40;
        var body = Child(panel, "Body");
        body.RectTransform.Stretch(30, 30, 30, 30);
        var bodyLabel = body.AddComponent<Label>();
        bodyLabel.Text = full.Kind == HouseAdKind.Rewarded ? "<b>Rewarded video</b><br>Watch to the end for your reward" : "<b>Interstitial</b><br>Thanks for playing Vorda AR";
        bodyLabel.FontSize = 52;
        bodyLabel.Color = theme.Background;

        var countdown = Child(root, "Countdown");
        countdown.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(900, 100));
        full.Countdown = countdown.AddComponent<Label>();
        full.Countdown.FontSize = 60;
        full.Countdown.Color = theme.Text;

        var close = Child(root, "Close");
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(-30, -30), new Vector2(260, 110));
        var closeFace = close.AddComponent<Image>();
        closeFace.Color = theme.Accent;
        closeFace.CornerRadius = 30;
        full.Close = close.AddComponent<Button>();
        full.Close.Clicked += () => TryClose();
        var closeText = Child(close, "Text");
        closeText.RectTransform.Stretch();
        full.CloseLabel = closeText.AddComponent<Label>();
        full.CloseLabel.FontSize = 40;
        full.CloseLabel.Color = theme.Background;
        full.CloseLabel.Text = "Close X";
        full.Root = root;
    }

    private static SceneObject Child(SceneObject parent, string name) => SceneObject.CreateUi(name, parent);

    private sealed class FullScreen
    {
        public SceneObject Root = null!;
        public Button Close = null!;
        public Label CloseLabel = null!;
        public Label Countdown = null!;
        public HouseAdKind Kind;
        public float Seconds;
        public double Start;
        public Action? Earned;
        public Action<bool> Closed = null!;
        public bool Paused;
        public bool WasGamePaused;
        public bool WasMuted;
        public Func<bool>? PreviousBlock;
        public bool Rewarded;
        public int ShownLeft = -1;
    }
}
