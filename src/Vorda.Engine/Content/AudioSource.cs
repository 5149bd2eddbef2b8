using Vorda.Engine.Backend;
using Vorda.Engine.Core;

namespace Vorda.Engine.Content;

/// <summary>
/// A player of clips on a scene object: one clip of its own (<see cref="Play"/>, optionally
/// looping) and any number of overlapping one-shots. Whether it is playing is worked out from
/// the runtime's real time and the clips' lengths, not asked of the sound card, so it answers
/// the same with no audio device and on the stepped clock of the headless host. Disabling the
/// object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<Shot> _shots = [];
    private AudioClip? _clip;
    // The voice now playing is this source's: a copy that stopped it would silence the original.
    [NotCopied] private int _voice;
    [NotCopied] private double _startedAt;
    [NotCopied] private double _endsAt;
    private float _volume = 1f;
    private bool _mute;
    private bool _loop;

    /// <summary>The source's own clip. Changing it stops that clip's voice (one-shots go on).</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopClip();
            _clip = value;
        }
    }

    /// <summary>The name of the current clip, or null without one.</summary>
    public string? ClipName => _clip?.Name;

    /// <summary>0 to 1; other values are clamped, and a value that is not a number is 0.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            ApplyVolumes();
        }
    }

    /// <summary>Silences this source while keeping its volume and its playing state.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (value == _mute) return;
            _mute = value;
            ApplyVolumes();
        }
    }

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped; a change applies to the clip now playing.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (value == _loop) return;
            var playing = ClipPlaying;
            _loop = value;
            if (!playing) return;
            Backend.SetLoop(_voice, value);
            // Turned off: the pass now playing is the last.
            _endsAt = value ? double.PositiveInfinity : EndOfCurrentPass();
        }
    }

    /// <summary>True while the clip or any one-shot is still sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            if (ClipPlaying) return true;
            var now = Now;
            for (var i = 0; i < _shots.Count; i++)
                if (now < _shots[i].EndsAt) return true;
            return false;
        }
    }

    /// <summary>Plays the clip from its start, replacing the clip's earlier play; nothing without a clip.</summary>
    public void Play()
    {
        StopClip();
        if (_clip is null || !IsActiveAndEnabled) return;
        _voice = Backend.Play(_clip.Sound, Effective(1f), _loop);
        _startedAt = Now;
        _endsAt = _loop ? double.PositiveInfinity : _startedAt + _clip.Length;
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever is sounding, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        ForgetEndedShots();
        var scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        _shots.Add(new Shot(Backend.Play(clip.Sound, Effective(scale), loop: false), Now + clip.Length, scale));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopClip();
        for (var i = 0; i < _shots.Count; i++) Backend.Stop(_shots[i].Voice);
        _shots.Clear();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private bool ClipPlaying => _voice != 0 && Now < _endsAt;

    private double Now => SceneObject.Runtime.Time.RealTime;

    private IAudioBackend Backend => SceneObject.Runtime.AudioBackend;

    private float Effective(float scale) => _mute ? 0f : _volume * scale;

    private double EndOfCurrentPass()
    {
        var length = _clip?.Length ?? 0;
        if (length <= 0) return Now;
        var passes = Math.Floor((Now - _startedAt) / length) + 1;
        return _startedAt + passes * length;
    }

    private void StopClip()
    {
        if (_voice == 0) return;
        Backend.Stop(_voice);
        _voice = 0;
    }

    private void ApplyVolumes()
    {
        if (_voice != 0) Backend.SetVolume(_voice, Effective(1f));
        for (var i = 0; i < _shots.Count; i++) Backend.SetVolume(_shots[i].Voice, Effective(_shots[i].Scale));
    }

    private void ForgetEndedShots()
    {
        var now = Now;
        for (var i = _shots.Count - 1; i >= 0; i--)
        {
            if (now < _shots[i].EndsAt) continue;
            Backend.Stop(_shots[i].Voice);
            _shots.RemoveAt(i);
        }
    }

    private readonly record struct Shot(int Voice, double EndsAt, float Scale);
}
