using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;

namespace Vorda.Engine.Animation;

/// <summary>
/// Plays a model's clips on its node tree: the clip "Idle" loops; a trigger plays its clip once
/// from the start with a short cross-fade, then the idle takes over again. Every pose is a
/// function of game time since the clip started, so a stepped clock reaches any moment exactly.
/// </summary>
public sealed class Animator : Component, IFrameAnimated
{
    public const string IdleClip = "Idle";

    private readonly List<AnimationClip> _clips = [];
    private readonly List<Transform> _targets = [];
    private readonly Dictionary<AnimationClip, int[]> _bindings = [];
    private SceneObject? _boundTo;
    private Vector3[] _restT = [], _restS = [], _poseT = [], _poseS = [], _fromT = [], _fromS = [];
    private Quaternion[] _restR = [], _poseR = [], _fromR = [];
    private Playing _current;
    private Playing _previous;
    private AnimationClip? _next;
    private double _fadeStart = double.NegativeInfinity;
    private bool _started;

    /// <summary>Seconds a change of clip blends from the old pose into the new one.</summary>
    public float CrossFadeSeconds { get; set; } = 0.2f;

    public IReadOnlyList<AnimationClip> Clips => _clips;

    /// <summary>The clip playing now, or null before the first frame with no idle clip.</summary>
    public string? CurrentClipName => _current.Clip?.Name;

    /// <summary>Seconds since the current clip started.</summary>
    public double CurrentClipTime => _current.Clip is null ? 0 : Now - _current.Start;

    /// <summary>True while the pose still blends out of the clip that played before.</summary>
    public bool IsInTransition => _previous.Clip is not null && Now - _fadeStart < CrossFadeSeconds;

    /// <summary>A clip that plays once, or a blend between clips, is drawn at the full rate; the idle loop alone is not.</summary>
    public bool FullRate => !_started || !_current.Loop || IsInTransition;

    /// <summary>The clip a trigger plays: "IsAttack" plays "Attack", "IsIntro" "Intro", "IsAppear" "Appear".</summary>
    public static string ClipForTrigger(string trigger) => ClipSpanForTrigger(trigger).ToString();

    private static ReadOnlySpan<char> ClipSpanForTrigger(string trigger)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        return trigger.Length > 2 && trigger.StartsWith("Is", StringComparison.Ordinal) && char.IsUpper(trigger[2]) ? trigger.AsSpan(2) : trigger;
    }

    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        for (var i = 0; i < _clips.Count; i++)
            if (_clips[i].Name == clip.Name) _clips.RemoveAt(i--);
        _clips.Add(clip);
        _boundTo = null;
    }

    public AnimationClip? FindClip(string name)
    {
        for (var i = 0; i < _clips.Count; i++)
            if (_clips[i].Name == name) return _clips[i];
        return null;
    }

    /// <summary>
    /// Plays the trigger's clip once from its start; set again, it starts over. When it ends,
    /// the clip of <paramref name="thenTrigger"/> follows (once), and then the idle.
    /// </summary>
    public void SetTrigger(string trigger, string thenTrigger)
    {
        SetTrigger(trigger);
        var name = ClipSpanForTrigger(thenTrigger);
        for (var i = 0; i < _clips.Count; i++)
            if (name.SequenceEqual(_clips[i].Name)) _next = _clips[i];
    }

    /// <summary>Plays the trigger's clip once from its start; set again, it starts over. A clip waiting to follow is dropped.</summary>
    public void SetTrigger(string trigger)
    {
        // Matched as a span: an attack per tap must not allocate a clip name.
        var name = ClipSpanForTrigger(trigger);
        for (var i = 0; i < _clips.Count; i++)
        {
            if (!name.SequenceEqual(_clips[i].Name)) continue;
            Play(_clips[i]);
            return;
        }
        Log.Warning($"Animator on '{SceneObject.Name}' has no clip '{name}' for the trigger '{trigger}'.");
    }

    /// <summary>Cross-fades into a clip from its start: "Idle" loops, every other clip plays once.</summary>
    public void Play(string clipName)
    {
        if (FindClip(clipName) is not { } clip)
        {
            Log.Warning($"Animator on '{SceneObject.Name}' has no clip '{clipName}'.");
            return;
        }
        Play(clip);
    }

    private void Play(AnimationClip clip)
    {
        _next = null;
        EnsureBound();
        StartClip(clip, Now, fade: _current.Clip is not null);
        _started = true;
        Apply(Now);
    }

    /// <summary>Samples the clips at the current game time onto the node tree.</summary>
    public void Animate(float deltaTime)
    {
        EnsureBound();
        var now = Now;
        if (!_started)
        {
            _started = true;
            if (FindClip(IdleClip) is { } idle) StartClip(idle, now, fade: false);
        }
        Apply(now);
    }

    // A copy takes the clips and binds to its own nodes; its buffers are its own.
    protected internal override void OnCopied(Component original, TemplateCopy copy)
    {
        _clips.AddRange(((Animator)original)._clips);
        _boundTo = null;
        _next = null;
        _current = default;
        _previous = default;
        _started = false;
    }

    protected internal override void OnEnable() => SceneObject.Runtime.AddAnimated(this);

    protected internal override void OnDisable()
    {
        SceneObject.Runtime.RemoveAnimated(this);
        // A pooled model comes back in its rest pose and starts its idle afresh.
        if (_boundTo == SceneObject)
            for (var i = 0; i < _targets.Count; i++) SetLocal(_targets[i], _restT[i], _restR[i], _restS[i]);
        _current = default;
        _previous = default;
        _next = null;
        _started = false;
    }

    private double Now => SceneObject.Runtime.Time.GameTime;

    private void StartClip(AnimationClip clip, double now, bool fade)
    {
        if (fade && CrossFadeSeconds > 0)
        {
            // Blend from the pose shown now, whatever mix it is.
            Array.Copy(_poseT, _fromT, _poseT.Length);
            Array.Copy(_poseR, _fromR, _poseR.Length);
            Array.Copy(_poseS, _fromS, _poseS.Length);
            _previous = _current;
            _fadeStart = now;
        }
        else
        {
            _previous = default;
            _fadeStart = double.NegativeInfinity;
        }
        _current = new Playing(clip, now, clip.Name == IdleClip);
    }

    private void Apply(double now)
    {
        if (_current.Clip is { } clip && !_current.Loop && now - _current.Start >= clip.Duration)
        {
            // The one-shot is over: hold its last pose and blend into the idle from there.
            Sample(clip, clip.Duration);
            if (_next is { } next)
            {
                _next = null;
                StartClip(next, _current.Start + clip.Duration, fade: true);
            }
            else if (FindClip(IdleClip) is { } idle)
            {
                StartClip(idle, _current.Start + clip.Duration, fade: true);
            }
        }
        if (_current.Clip is not { } playing) return;
        var local = now - _current.Start;
        if (_current.Loop && playing.Duration > 0) local %= playing.Duration;
        Sample(playing, (float)Math.Min(local, playing.Duration));
        var w = CrossFadeSeconds > 0 ? (float)Math.Clamp((now - _fadeStart) / CrossFadeSeconds, 0, 1) : 1f;
        for (var i = 0; i < _targets.Count; i++)
        {
            if (w < 1f)
            {
                _poseT[i] = Vector3.Lerp(_fromT[i], _poseT[i], w);
                _poseR[i] = Quaternion.Slerp(_fromR[i], _poseR[i], w);
                _poseS[i] = Vector3.Lerp(_fromS[i], _poseS[i], w);
            }
            SetLocal(_targets[i], _poseT[i], _poseR[i], _poseS[i]);
        }
    }

    /// <summary>Writes the clip's pose at <paramref name="t"/> into the pose buffers; nodes it leaves alone keep their rest pose.</summary>
    private void Sample(AnimationClip clip, float t)
    {
        Array.Copy(_restT, _poseT, _restT.Length);
        Array.Copy(_restR, _poseR, _restR.Length);
        Array.Copy(_restS, _poseS, _restS.Length);
        var binding = _bindings[clip];
        var channels = clip.Channels;
        for (var c = 0; c < channels.Count; c++)
        {
            var target = binding[c];
            if (target < 0) continue;
            var v = channels[c].Sample(t);
            switch (channels[c].Path)
            {
                case ChannelPath.Translation: _poseT[target] = new Vector3(v.X, v.Y, v.Z); break;
                case ChannelPath.Scale: _poseS[target] = new Vector3(v.X, v.Y, v.Z); break;
                default: _poseR[target] = Quaternion.Normalize(AnimationChannel.ToQuaternion(v)); break;
            }
        }
    }

    private static void SetLocal(Transform t, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        t.LocalPosition = position;
        t.LocalRotation = rotation;
        t.LocalScale = scale;
    }

    /// <summary>Finds each channel's node under this object by name, once per object (a copy binds to its own nodes).</summary>
    private void EnsureBound()
    {
        if (_boundTo == SceneObject) return;
        _boundTo = SceneObject;
        _targets.Clear();
        _bindings.Clear();
        var missing = 0;
        foreach (var clip in _clips)
        {
            var binding = new int[clip.Channels.Count];
            for (var c = 0; c < binding.Length; c++)
            {
                var node = FindNode(SceneObject, clip.Channels[c].Node);
                if (node is null)
                {
                    binding[c] = -1;
                    missing++;
                    continue;
                }
                var index = _targets.IndexOf(node.Transform);
                if (index < 0)
                {
                    index = _targets.Count;
                    _targets.Add(node.Transform);
                }
                binding[c] = index;
            }
            _bindings[clip] = binding;
        }
        if (missing > 0) Log.Warning($"Animator on '{SceneObject.Name}': {missing} animated channels name nodes it does not have.");
        var n = _targets.Count;
        _restT = new Vector3[n];
        _restR = new Quaternion[n];
        _restS = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            _restT[i] = _targets[i].LocalPosition;
            _restR[i] = _targets[i].LocalRotation;
            _restS[i] = _targets[i].LocalScale;
        }
        _poseT = (Vector3[])_restT.Clone();
        _poseR = (Quaternion[])_restR.Clone();
        _poseS = (Vector3[])_restS.Clone();
        _fromT = (Vector3[])_restT.Clone();
        _fromR = (Quaternion[])_restR.Clone();
        _fromS = (Vector3[])_restS.Clone();
    }

    private static SceneObject? FindNode(SceneObject root, string name)
    {
        if (root.Name == name) return root;
        var children = root.Children;
        for (var i = 0; i < children.Count; i++)
            if (FindNode(children[i], name) is { } found) return found;
        return null;
    }

    private readonly record struct Playing(AnimationClip? Clip, double Start, bool Loop);
}
