using System.Collections;
using Vorda.Engine.Core;
using Vorda.Engine.Routines;
using Vorda.Engine.Tweens;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui;

/// <summary>
/// The first-run tutorial: it fades in, types five messages one character at a time with a
/// pause after each, and fades out. It advances by itself; nothing cuts it short.
/// </summary>
public sealed class PopupTip : Component
{
    public const float FadeSeconds = 0.5f;
    public const float MessageFadeSeconds = 0.2f;
    public const float SecondsPerCharacter = 0.03f;
    public const float PauseSeconds = 1f;

    public static readonly string[] Messages =
    [
        "Welcome to Vorda AR world!<br> I know you are a new member, then I will introduce some options",
        "Camera AR <br> You can scan your card by your camera. Try tap a screen to focus on card",
        "Searching <br> You can find a card can scan in here",
        "Calculator Battle Machine <br> You can use this for your real battle with your friend",
        "And now. Let's enjoy this app",
    ];

    private static readonly WaitSeconds Pause = Wait.Seconds(PauseSeconds);

    public FadeGroup? _canvasGroup;
    public FadeGroup? _canvasGroupMessage;
    public Label? _txtInfo;
    private bool _isTyping;
    private Tween? _tweenFade;
    private Tween? _tweenFadeMessage;
    private bool _loadMessageCompleted;

    private WaitUntil? _untilNextCharacter;
    private double _nextCharacterAt;

    public bool IsTyping => _isTyping;
    public bool LoadMessageCompleted => _loadMessageCompleted;

    public void ShowTip()
    {
        foreach (var message in Messages) Prefixes(message);
        _tweenFade?.Complete();
        if (_canvasGroup is not null) _canvasGroup.Alpha = 0f;
        SceneObject.SetActive(true);
        _tweenFade = Fade(_canvasGroup, 1f, FadeSeconds).OnComplete(() => StartRoutine(ILoadTutorial()));
    }

    public void HideTip()
    {
        _tweenFade?.Complete();
        _tweenFade = Fade(_canvasGroup, 0f, FadeSeconds).OnComplete(() => SceneObject.SetActive(false));
    }

    public void LoadMessage(string info)
    {
        if (_isTyping) return;
        _loadMessageCompleted = false;
        if (_txtInfo is not null) _txtInfo.Text = "";
        _tweenFadeMessage?.Complete();
        _tweenFadeMessage = Fade(_canvasGroupMessage, 1f, MessageFadeSeconds).OnComplete(() => StartRoutine(ITyping(info)));
    }

    public IEnumerator ITyping(string info)
    {
        _isTyping = true;
        yield return null;
        if (_txtInfo is not null) _txtInfo.Text = "";
        // The label shows each prefix in turn; they are made before typing starts, not per frame.
        var prefixes = Prefixes(info);
        // Each wait ends 0.03 s after the previous one was due, not after the frame that ended
        // it: at 60 frames a second a plain wait would last two frames and type 11 % slow.
        var time = SceneObject.Runtime.Time;
        _untilNextCharacter ??= Wait.Until(() => SceneObject.Runtime.Time.GameTime + 1e-9 >= _nextCharacterAt);
        _nextCharacterAt = time.GameTime;
        foreach (var prefix in prefixes)
        {
            if (_txtInfo is not null) _txtInfo.Text = prefix;
            _nextCharacterAt += SecondsPerCharacter;
            yield return _untilNextCharacter;
        }
        _isTyping = false;
        _loadMessageCompleted = true;
    }

    /// <summary>
    /// The whole tutorial as one routine. It does for each message what <see cref="LoadMessage"/>
    /// and <see cref="ITyping"/> do, in line: a tween, its callback and a routine a message
    /// would be garbage every few seconds of a still main screen.
    /// </summary>
    public IEnumerator ILoadTutorial()
    {
        yield return null;
        var time = SceneObject.Runtime.Time;
        _untilNextCharacter ??= Wait.Until(() => SceneObject.Runtime.Time.GameTime + 1e-9 >= _nextCharacterAt);
        foreach (var message in Messages)
        {
            _loadMessageCompleted = false;
            if (_txtInfo is not null) _txtInfo.Text = "";
            _tweenFadeMessage?.Complete();
            _tweenFadeMessage = null;
            var from = _canvasGroupMessage?.Alpha ?? 1f;
            var began = time.GameTime;
            while (!FadeStep(_canvasGroupMessage, from, 1f, time.GameTime - began, MessageFadeSeconds)) yield return null;

            _isTyping = true;
            yield return null;
            if (_txtInfo is not null) _txtInfo.Text = "";
            var prefixes = Prefixes(message);
            _nextCharacterAt = time.GameTime;
            foreach (var prefix in prefixes)
            {
                if (_txtInfo is not null) _txtInfo.Text = prefix;
                _nextCharacterAt += SecondsPerCharacter;
                yield return _untilNextCharacter;
            }
            _isTyping = false;
            _loadMessageCompleted = true;
            yield return Pause;
        }

        // As HideTip does, in line.
        _tweenFade?.Complete();
        _tweenFade = null;
        var shown = _canvasGroup?.Alpha ?? 0f;
        var hiding = time.GameTime;
        while (!FadeStep(_canvasGroup, shown, 0f, time.GameTime - hiding, FadeSeconds)) yield return null;
        SceneObject.SetActive(false);
    }

    /// <summary>Sets a fade's alpha <paramref name="elapsed"/> seconds in, with the tweens' ease; true once it is over.</summary>
    private static bool FadeStep(FadeGroup? group, float from, float to, double elapsed, float seconds)
    {
        var done = elapsed + 1e-9 >= seconds;
        var k = done ? 1f : (float)(elapsed / seconds);
        if (group is not null) group.Alpha = from + (to - from) * Easing.Evaluate(Ease.OutCirc, k);
        return done;
    }

    // The tutorial's own messages are cut into prefixes once for the life of the program.
    private static readonly Dictionary<string, string[]> PrefixCache = new(StringComparer.Ordinal);

    /// <summary>
    /// What the label shows at each step: one more visible character each, and a tag whole in the
    /// step that reaches it (with the character after it, or with the last step at the end), so
    /// the player never sees markup being typed.
    /// </summary>
    public static string[] Prefixes(string info)
    {
        if (PrefixCache.TryGetValue(info, out var cached)) return cached;
        var prefixes = new List<string>(info.Length);
        for (var i = 0; i < info.Length; i++)
        {
            var end = TagEnd(info, i);
            if (end > i)
            {
                i = end;
                continue;
            }
            prefixes.Add(info[..(i + 1)]);
        }
        if (prefixes.Count == 0 || prefixes[^1].Length < info.Length)
        {
            if (prefixes.Count > 0) prefixes[^1] = info;
            else if (info.Length > 0) prefixes.Add(info);
        }
        var steps = prefixes.ToArray();
        if (Array.IndexOf(Messages, info) >= 0) PrefixCache[info] = steps;
        return steps;
    }

    /// <summary>The index of the '&gt;' closing a tag that opens at <paramref name="i"/>, or -1: "&lt;br&gt;", "&lt;/b&gt;", "&lt;color=#fff&gt;".</summary>
    private static int TagEnd(string text, int i)
    {
        if (text[i] != '<') return -1;
        for (var j = i + 1; j < text.Length; j++)
        {
            var c = text[j];
            if (c == '>') return j > i + 1 ? j : -1;
            if (c == '<' || char.IsWhiteSpace(c)) return -1;
        }
        return -1;
    }

    private static Tween Fade(FadeGroup? group, float alpha, float seconds) =>
        group is null
            ? Tweens.To(static () => 0f, static _ => { }, 0f, seconds).SetEase(Ease.OutCirc)
            : group.FadeTo(alpha, seconds).SetEase(Ease.OutCirc);
}
