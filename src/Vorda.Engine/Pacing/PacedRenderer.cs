using System.Numerics;
using System.Runtime.CompilerServices;
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Stage;

namespace Vorda.Engine.Pacing;

/// <summary>
/// Puts a still picture on screen once instead of sixty times a second. The frame's draw calls
/// are recorded and fingerprinted instead of drawn (the UI pass call by call, the 3D pass by its
/// cameras, lights and each mesh's place and material); at the end of the frame they are replayed
/// on the real renderer only when the fingerprint differs from the last frame's, the runtime saw
/// something move (<see cref="FrameActivity"/>), particles are alive, a redraw was asked for, or
/// the refresh interval has passed (a window uncovered by another is repainted within it). Once a
/// changed picture has stood still for a few frames it is drawn a few more times, so every buffer
/// of the swap chain holds it; a picture that keeps changing (a camera) is drawn once per change.
/// While the runtime is calm (only a loop plays on by itself, nobody touches anything) a changing
/// picture is drawn at most every other frame. Behind a window-wide dim (a popup's backdrop) the
/// frame is kept as a picture, where the renderer can keep one (<see cref="ILayerCache"/>), and
/// copied while it stays the same, so a popup that moves over a still screen redraws only itself;
/// so is what lies under the picture of a camera's render target, which moves with its model.
/// With neither, a frame that changes in one stretch of its calls (a list scrolling in its mask, a
/// number counting) keeps what it draws before that stretch, and what it draws after it clear of it,
/// as the picture, and draws only the stretch over its copy.
/// The frame's logic runs either way, so timers keep firing on time; only the drawing is saved.
/// </summary>
public sealed class PacedRenderer : IRenderBackend
{
    /// <summary>Frames drawn of each still picture: the change itself, then the ones that settle it.</summary>
    public const int SettleFrames = 3;

    /// <summary>Frames a changed picture stands still before it is settled.</summary>
    public const int SettleDelay = 3;

    /// <summary>Frames between drawn frames while the runtime is calm: 30 a second at a 60 Hz loop.</summary>
    public const int CalmInterval = 2;

    private readonly IRenderBackend _inner;
    private readonly Recorder _recorder;
    private Color _clear;
    private int _lastHash;
    private bool _pending = true;
    private int _settle;
    private int _still;
    private int _sinceDrawn;
    private bool _redraw = true;
    private bool _calmBefore;
    private int _layerKey;
    private int _lastBackdrop;
    private long _layerReports = -1;
    private bool _layerHeld;

    /// <summary>What the last frame drew over the kept picture (see <see cref="Recorder.OverHash"/>).</summary>
    private int _lastOver;

    public PacedRenderer(IRenderBackend inner, int refreshFrames = 60)
    {
        _inner = inner;
        _recorder = new Recorder();
        RefreshFrames = Math.Max(1, refreshFrames);
    }

    /// <summary>A still picture is drawn again after this many skipped frames.</summary>
    public int RefreshFrames { get; }

    public IUiPainter Ui => _recorder;

    /// <summary>Whether the last frame reached the screen.</summary>
    public bool LastFrameDrawn { get; private set; }

    public long FramesDrawn { get; private set; }

    /// <summary>Drawn frames that copied the kept picture of what stands behind a popup instead of drawing it.</summary>
    public long LayersReused { get; private set; }
    public long FramesSkipped { get; private set; }

    /// <summary>Drawn frames in which the renderer redrew only where the camera picture over the kept one changed.</summary>
    public long ChangesOnly { get; private set; }

    /// <summary>The next frame is drawn whatever it shows (a screenshot, a restored or exposed window).</summary>
    public void RequestRedraw() => _redraw = true;

    public void BeginFrame(Color clear)
    {
        _clear = clear;
        var screen = Runtime.CurrentOrNull?.Screen;
        _recorder.Reset(screen?.Width ?? 0, screen?.Height ?? 0);
    }

    public void DrawStageTargets(StageView stage) => _recorder.Stage(stage, targets: true);

    public void DrawStage(StageView stage) => _recorder.Stage(stage, targets: false);

    public void EndFrame()
    {
        _recorder.CompareRuns();
        var hash = HashCode.Combine(_recorder.Hash, _clear);
        var activity = Runtime.CurrentOrNull?.Activity;
        var moved = _recorder.Live || activity is { Moved: true };
        if (moved || hash != _lastHash || _redraw)
        {
            _pending = true;
            _still = 0;
            _settle = SettleFrames - 1;
        }
        else
        {
            _still++;
        }
        _lastHash = hash;
        _sinceDrawn++;
        // The first calm frame still draws: the last step of whatever was running (a tween's end value).
        var calmNow = activity is { Calm: true } && !_recorder.Live;
        var calm = calmNow && _calmBefore;
        _calmBefore = calmNow;
        var draw = _redraw
            || (_pending ? _sinceDrawn >= (calm ? CalmInterval : 1) : _settle > 0 && _still >= SettleDelay)
            || _sinceDrawn >= RefreshFrames;
        // A redraw asked for, a refresh and the settling frames put the whole picture on screen again.
        var changeOnly = _pending && !_redraw;
        _redraw = false;
        LastFrameDrawn = draw;
        if (!draw)
        {
            FramesSkipped++;
            return;
        }
        if (_pending) _pending = false;
        else if (_settle > 0) _settle--;
        _sinceDrawn = 0;
        FramesDrawn++;
        var reports = activity?.Reports ?? 0;
        var key = LayerKey();
        // The kept picture and the opaque picture in its hole replace every pixel: the frame needs
        // no clear of its colour, which costs about as much as a copy.
        if (_inner is ILayerCache covered && key != 0 && reports == _layerReports && (key == _layerKey || key == _lastBackdrop))
            covered.BeginCoveredFrame();
        else
            _inner.BeginFrame(_clear);
        ReplayThroughLayer(key, reports, changeOnly);
        _inner.EndFrame();
    }

    /// <summary>What the kept picture would hold this frame, and at what size, folded into one number; 0 when nothing is kept.</summary>
    private int LayerKey()
    {
        if (_inner is not ILayerCache) return 0;
        if (_recorder.BackdropEnd > 0)
        {
            _splitBefore = false;
            return HashCode.Combine(_recorder.BackdropHash, _recorder.SplitAfterBackdrop(), _clear, _recorder.Size);
        }
        // A frame in which nothing changed keeps the last stretch while the kept picture is in use (a count's slow end).
        var split = _recorder.SplitAroundChange(holdLast: _layerKey != 0, takeInLast: _splitBefore);
        _splitBefore = split is not null;
        return split is { } kept ? HashCode.Combine(kept, _clear, _recorder.Size) : 0;
    }

    /// <summary>The last drawn frame was split around what changed in it.</summary>
    private bool _splitBefore;

    /// <summary>
    /// Replays the frame; what stands behind the backdrop is copied from the kept picture when it
    /// is the same as when the picture was made (nothing reported since either: a texture refilled
    /// in place does not show in the fingerprint), and kept anew once it has stayed the same for
    /// two drawn frames, so a backdrop that changes every frame is not drawn twice.
    /// </summary>
    private void ReplayThroughLayer(int key, long reports, bool changeOnly)
    {
        var end = _recorder.KeptEnd;
        if (_inner is not ILayerCache layer || key == 0)
        {
            if (_layerHeld && _inner is ILayerCache unused) unused.ReleaseLayer();
            _layerHeld = false;
            _layerKey = 0;
            _recorder.Replay(_inner, 0, _recorder.Count, skipTargets: false);
            return;
        }
        _recorder.Replay(_inner, 0, end, onlyTargets: true);
        if (key == _layerKey && reports == _layerReports)
        {
            LayersReused++;
            var over = _recorder.OverHash();
            var hole = _recorder.OpaqueAt(end);
            var picture = _recorder.CommandAt(end);
            // Only the camera picture can have changed since the last frame drawn: the renderer may
            // redraw just where it did.
            if (!(changeOnly && over == _lastOver && over != 0 && hole.Width > 0
                && layer.DrawChangeOnly((RenderTarget)picture.Texture!, picture.A, picture.B, hole)))
                layer.DrawLayer(hole);
            else
                ChangesOnly++;
            _recorder.ReplayParts(_inner, kept: false);
            _lastOver = over;
        }
        else if (key == _lastBackdrop && reports == _layerReports)
        {
            layer.BeginLayer(_clear);
            _layerHeld = true;
            _recorder.Replay(_inner, 0, end, skipTargets: true);
            _recorder.ReplayParts(_inner, kept: true);
            layer.EndLayer();
            layer.DrawLayer(_recorder.OpaqueAt(end));
            _recorder.ReplayParts(_inner, kept: false);
            _layerKey = key;
            _lastOver = _recorder.OverHash();
        }
        else
        {
            _layerKey = 0;
            _recorder.Replay(_inner, 0, end, skipTargets: true);
            _recorder.Replay(_inner, end, _recorder.Count, skipTargets: false);
        }
        _lastBackdrop = key;
        _layerReports = reports;
    }

    /// <summary>Keeps the UI pass's calls in reusable buffers and folds them into a fingerprint.</summary>
    private sealed class Recorder : IUiPainter
    {
        /// <summary>Room for the calls of a busy screen from the start: a list that grows in a frame allocates in it.</summary>
        private const int Room = 512;

        private readonly List<Command> _commands = new(Room);
        private readonly List<Vector2> _points = [];

        /// <summary>The calls after the backdrop, in runs (one call, or a clip or turn with all inside it), and whether each goes into the kept picture.</summary>
        private readonly List<(int From, int To, bool Kept)> _parts = new(Room);

        /// <summary>Where each call at the top level begins (with what it opens, a run), and what each run draws, as a number; the last frame's numbers.</summary>
        private readonly List<int> _runStarts = new(Room);
        private List<int> _runHashes = new(Room);
        private List<int> _lastRunHashes = new(Room);

        /// <summary>The runs from the first that differs from the last frame's to the last that does; empty when none does.</summary>
        private (int From, int To) _changed;

        /// <summary>The stretch the last split drew each frame: its first run, and how many runs came after it.</summary>
        private (int From, int After) _lastSplit;

        /// <summary>Drawn frames whose changes the stretch drawn each frame takes in.</summary>
        private const int RecentFrames = 4;

        /// <summary>What changed in the last few drawn frames that were split, counted from both ends.</summary>
        private readonly (int From, int After)[] _recent = new (int, int)[RecentFrames];
        private int _recentCount;
        private int _recentNext;

        /// <summary>The opaque, square, flat fills and pictures of the frame, in order: what lies wholly under one is not drawn.</summary>
        private readonly List<(int Index, Rect Rect)> _covers = [];
        private HashCode _hash;
        private HashCode _ui;
        private int _targetsHash;
        private int _depth;
        private bool _targetShown;
        private int _width, _height;

        /// <summary>The window's size this frame.</summary>
        public (int Width, int Height) Size => (_width, _height);

        public int Hash => _hash.ToHashCode();

        public int Count => _commands.Count;

        /// <summary>
        /// The index of the last window-wide dim, or of the first camera picture when it comes later
        /// (0: neither): everything before it is the backdrop.
        /// </summary>
        public int BackdropEnd { get; private set; }

        /// <summary>
        /// The fingerprint of the backdrop: its calls, without the render targets' drawing unless
        /// it shows one of them.
        /// </summary>
        public int BackdropHash { get; private set; }

        /// <summary>The call at which the kept picture's first part ends: the backdrop's end, or where the stretch that changed begins.</summary>
        public int KeptEnd { get; private set; }

        /// <summary>Something in the frame moves whatever the fingerprint says (live particles).</summary>
        public bool Live { get; private set; }

        public void Reset(int width, int height)
        {
            Live = false;
            _commands.Clear();
            _points.Clear();
            _covers.Clear();
            _hash = default;
            _ui = default;
            _targetsHash = 0;
            _depth = 0;
            _targetShown = false;
            BackdropEnd = 0;
            BackdropHash = 0;
            (_width, _height) = (width, height);
        }

        public void Stage(StageView stage, bool targets)
        {
            var own = new HashCode();
            own.Add(targets ? 9 : 7);
            HashStage(ref own, stage, targets);
            var pass = own.ToHashCode();
            _hash.Add(pass);
            if (targets) _targetsHash = pass;
            else _ui.Add(pass);
            _commands.Add(new Command { Op = targets ? Op.StageTargets : Op.Stage, Stage = stage });
        }

        /// <summary>
        /// What the 3D pass would show: the cameras and lights, and each mesh that one of the
        /// pass's cameras may see, where it stands.
        /// </summary>
        private void HashStage(ref HashCode hash, StageView stage, bool targets)
        {
            hash.Add(stage.Ambient);
            hash.Add(stage.LightDirection);
            hash.Add(stage.LightColor);
            hash.Add(stage.RimColor);
            var main = targets ? null : stage.MainCamera;
            var cameras = stage.Cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (!c.IsActiveAndEnabled || (targets ? c.Target is null : c != main)) continue;
                hash.Add(c.Transform.WorldMatrix);
                hash.Add(c.FieldOfView);
                hash.Add(c.Target is null ? 0 : RuntimeHelpers.GetHashCode(c.Target));
            }
            var renderers = stage.Renderers;
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!r.IsActiveAndEnabled || r.Mesh is null || !SeenInPass(stage, r, targets, main)) continue;
                hash.Add(RuntimeHelpers.GetHashCode(r.Mesh));
                hash.Add(r.Transform.WorldMatrix);
                hash.Add(RuntimeHelpers.GetHashCode(r.Material));
                hash.Add(r.Material.BaseColor);
                hash.Add(r.Material.Emissive);
                hash.Add(r.Material.Shine);
            }
            // Live particles move every frame.
            var particles = stage.ParticleSystems;
            for (var i = 0; i < particles.Count; i++)
                if (particles[i].IsActiveAndEnabled && particles[i].ParticleCount > 0) Live = true;
        }

        private bool SeenInPass(StageView stage, Meshes.MeshRenderer r, bool targets, StageCamera? main)
        {
            if (!targets) return main is not null && main.MaySee(r, main.AspectIn(_width, _height));
            var cameras = stage.Cameras;
            for (var i = 0; i < cameras.Count; i++)
                if (cameras[i] is { IsActiveAndEnabled: true, Target: not null } c && c.MaySee(r, c.AspectIn(_width, _height))) return true;
            return false;
        }

        public void FillRect(Rect rect, Color color, float cornerRadius = 0)
        {
            // A dim across the window, outside any clip or turn: what came before it is the backdrop.
            if (_depth == 0 && cornerRadius <= 0 && color.A >= 0.3f && rect.X <= 0 && rect.XMax >= _width && rect.Height * 4 >= _height * 3 && _commands.Count > 0)
            {
                BackdropEnd = _commands.Count;
                BackdropHash = _ui.ToHashCode();
            }
            _ui.Add(1);
            _ui.Add(rect);
            _ui.Add(color);
            _ui.Add(cornerRadius);
            _hash.Add(1);
            _hash.Add(rect);
            _hash.Add(color);
            _hash.Add(cornerRadius);
            if (_depth == 0 && cornerRadius <= SquareCorner && !InWindow(ref rect)) return;
            if (_depth == 0 && color.A >= 1 && cornerRadius <= SquareCorner && rect.Width > 0 && rect.Height > 0) _covers.Add((_commands.Count, rect));
            _commands.Add(new Command { Op = Op.Fill, A = rect, Color = color, F = cornerRadius, Flat = _depth == 0 });
        }

        public void DrawTexture(ITexture texture, Rect source, Rect target, Color tint)
        {
            // The first picture of a camera, outside any clip or turn: what came before it does not
            // move with the model, so it is the backdrop, if no dim comes later.
            if (texture is RenderTarget && _depth == 0 && !_targetShown && _commands.Count > 0)
            {
                _targetShown = true;
                BackdropEnd = _commands.Count;
                BackdropHash = _ui.ToHashCode();
            }
            _ui.Add(2);
            _ui.Add(RuntimeHelpers.GetHashCode(texture));
            _ui.Add(source);
            _ui.Add(target);
            _ui.Add(tint);
            // A render target shows what its camera drew this frame.
            if (texture is RenderTarget) _ui.Add(_targetsHash);
            _hash.Add(2);
            _hash.Add(RuntimeHelpers.GetHashCode(texture));
            _hash.Add(source);
            _hash.Add(target);
            _hash.Add(tint);
            if (_depth == 0)
            {
                var shown = target;
                if (!InWindow(ref shown)) return;
                (source, target) = (Share(source, target, shown), shown);
            }
            if (_depth == 0 && texture.Opaque && tint.A >= 1 && target.Width > 0 && target.Height > 0) _covers.Add((_commands.Count, target));
            _commands.Add(new Command { Op = Op.Texture, Texture = texture, A = source, B = target, Color = tint, Flat = _depth == 0 });
        }

        public void DrawPolygon(ITexture? texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint)
        {
            var own = new HashCode();
            own.Add(3);
            own.Add(texture is null ? 0 : RuntimeHelpers.GetHashCode(texture));
            own.Add(tint);
            if (texture is RenderTarget) own.Add(_targetsHash);
            var start = _points.Count;
            foreach (var p in points)
            {
                own.Add(p);
                _points.Add(p);
            }
            foreach (var uv in uvs)
            {
                own.Add(uv);
                _points.Add(uv);
            }
            var call = own.ToHashCode();
            _hash.Add(call);
            _ui.Add(call);
            _commands.Add(new Command { Op = Op.Polygon, Texture = texture, Color = tint, Start = start, Length = points.Length, Extra = uvs.Length });
        }

        public void DrawText(string text, int start, int length, Vector2 position, float size, FontStyle style, Color color)
        {
            // Strings do not change, so the same object means the same text.
            _ui.Add(4);
            _ui.Add(RuntimeHelpers.GetHashCode(text));
            _ui.Add(start);
            _ui.Add(length);
            _ui.Add(position);
            _ui.Add(size);
            _ui.Add(style);
            _ui.Add(color);
            _hash.Add(4);
            _hash.Add(RuntimeHelpers.GetHashCode(text));
            _hash.Add(start);
            _hash.Add(length);
            _hash.Add(position);
            _hash.Add(size);
            _hash.Add(style);
            _hash.Add(color);
            _commands.Add(new Command { Op = Op.Text, Text = text, Start = start, Length = length, P = position, F = size, Style = style, Color = color });
        }

        public void PushTransform(Vector2 pivot, float degrees, Vector2 mirror)
        {
            _depth++;
            _ui.Add(8);
            _ui.Add(pivot);
            _ui.Add(degrees);
            _ui.Add(mirror);
            _hash.Add(8);
            _hash.Add(pivot);
            _hash.Add(degrees);
            _hash.Add(mirror);
            _commands.Add(new Command { Op = Op.PushTransform, P = pivot, F = degrees, Q = mirror });
        }

        public void PopTransform()
        {
            _depth--;
            _ui.Add(9);
            _hash.Add(9);
            _commands.Add(new Command { Op = Op.PopTransform });
        }

        public void PushClip(Rect rect)
        {
            _depth++;
            _ui.Add(5);
            _ui.Add(rect);
            _hash.Add(5);
            _hash.Add(rect);
            _commands.Add(new Command { Op = Op.PushClip, A = rect });
        }

        public void PopClip()
        {
            _depth--;
            _ui.Add(6);
            _hash.Add(6);
            _commands.Add(new Command { Op = Op.PopClip });
        }

        /// <summary>
        /// The first opaque fill drawn after call <paramref name="index"/> (and before <paramref name="to"/>)
        /// that hides all of <paramref name="rect"/>, or a band of it from side to side or top to
        /// bottom; null when none does. A call wholly under it is not drawn, one cut by it only
        /// where it shows.
        /// </summary>
        private Rect? CoverOf(int index, int to, Rect rect)
        {
            for (var k = 0; k < _covers.Count; k++)
            {
                var (at, c) = _covers[k];
                if (at <= index) continue;
                if (at >= to) break;
                var acrossX = c.X <= rect.X && c.XMax >= rect.XMax;
                var acrossY = c.Y <= rect.Y && c.YMax >= rect.YMax;
                var overlapsX = c.X < rect.XMax && c.XMax > rect.X;
                var overlapsY = c.Y < rect.YMax && c.YMax > rect.Y;
                if ((acrossX && overlapsY) || (acrossY && overlapsX)) return c;
            }
            return null;
        }

        /// <summary>
        /// Cuts a flat rectangle to the window (a background sized to cover the window's long side
        /// overhangs its short one): false when none of it shows. Pixels outside cost fill all the
        /// same, and only the part in the window can be judged against the panels over it.
        /// </summary>
        private bool InWindow(ref Rect rect)
        {
            if (_width <= 0 || _height <= 0) return true;
            if (rect.X >= 0 && rect.Y >= 0 && rect.XMax <= _width && rect.YMax <= _height) return true;
            var x = MathF.Max(rect.X, 0);
            var y = MathF.Max(rect.Y, 0);
            var w = MathF.Min(rect.XMax, _width) - x;
            var h = MathF.Min(rect.YMax, _height) - y;
            if (w <= 0 || h <= 0) return false;
            rect = new Rect(x, y, w, h);
            return true;
        }

        /// <summary>The share of <paramref name="source"/> that lands on <paramref name="part"/> of <paramref name="target"/>.</summary>
        private static Rect Share(Rect source, Rect target, Rect part)
        {
            if (part == target) return source;
            var u = (part.X - target.X) / target.Width;
            var v = (part.Y - target.Y) / target.Height;
            return new Rect(source.X + u * source.Width, source.Y + v * source.Height, source.Width * part.Width / target.Width, source.Height * part.Height / target.Height);
        }

        private static bool Inside(Rect rect, Rect cover) => cover.X <= rect.X && cover.XMax >= rect.XMax && cover.Y <= rect.Y && cover.YMax >= rect.YMax;

        /// <summary>The parts of a square fill that <paramref name="cover"/> leaves in view.</summary>
        private static void FillAround(IUiPainter ui, in Command c, Rect cover)
        {
            Span<Rect> parts = stackalloc Rect[2];
            foreach (var part in Around(c.A, cover, parts)) ui.FillRect(part, c.Color, c.F);
        }

        /// <summary>The parts of a picture that <paramref name="cover"/> leaves in view, each from its own share of the source.</summary>
        private static void DrawAround(IUiPainter ui, in Command c, Rect cover)
        {
            Span<Rect> parts = stackalloc Rect[2];
            var (source, target) = (c.A, c.B);
            foreach (var part in Around(target, cover, parts)) ui.DrawTexture(c.Texture!, Share(source, target, part), part, c.Color);
        }

        /// <summary>
        /// What of <paramref name="rect"/> shows beside a cover that crosses it from side to side
        /// (the parts above and below) or from top to bottom (left and right): none, one or two.
        /// </summary>
        private static Span<Rect> Around(Rect rect, Rect cover, Span<Rect> parts)
        {
            var n = 0;
            if (cover.X <= rect.X && cover.XMax >= rect.XMax)
            {
                if (cover.Y > rect.Y) parts[n++] = new Rect(rect.X, rect.Y, rect.Width, cover.Y - rect.Y);
                if (cover.YMax < rect.YMax) parts[n++] = new Rect(rect.X, cover.YMax, rect.Width, rect.YMax - cover.YMax);
            }
            else
            {
                if (cover.X > rect.X) parts[n++] = new Rect(rect.X, rect.Y, cover.X - rect.X, rect.Height);
                if (cover.XMax < rect.XMax) parts[n++] = new Rect(cover.XMax, rect.Y, rect.XMax - cover.XMax, rect.Height);
            }
            return parts[..n];
        }

        /// <summary>
        /// Sorts what comes after the backdrop into what is kept with it and what is drawn each
        /// frame, and returns the fingerprint of the kept part. When the backdrop ends at a camera's
        /// picture, what lies clear of the picture and of everything drawn each frame before it
        /// (a popup's caption and buttons beside the picture, a banner) changes nothing by being
        /// drawn earlier, so it is kept too; the rest, from the picture on, is drawn each frame in
        /// its order.
        /// </summary>
        public int SplitAfterBackdrop()
        {
            var end = BackdropEnd;
            var picture = _commands[end].Op == Op.Texture && _commands[end].Texture is RenderTarget;
            return SplitAfter(end, end + 1, picture ? _commands[end].B : null, new HashCode(), mayTrim: false);
        }

        /// <summary>
        /// Notes which runs differ from the last frame's: those from the first that differs to the
        /// last that does, matched from both ends so that a stretch that grew or shrank (a number
        /// with more or fewer parts) is found as well.
        /// </summary>
        public void CompareRuns()
        {
            (_lastRunHashes, _runHashes) = (_runHashes, _lastRunHashes);
            _runHashes.Clear();
            _runStarts.Clear();
            for (var i = 0; i < _commands.Count;)
            {
                var to = RunEnd(i);
                var h = new HashCode();
                for (var k = i; k < to; k++) h.Add(HashOf(k));
                _runStarts.Add(i);
                _runHashes.Add(h.ToHashCode());
                i = to;
            }
            var (n, m) = (_runHashes.Count, _lastRunHashes.Count);
            var same = 0;
            while (same < n && same < m && _runHashes[same] == _lastRunHashes[same]) same++;
            var sameAtEnd = 0;
            while (sameAtEnd < n - same && sameAtEnd < m - same && _runHashes[n - 1 - sameAtEnd] == _lastRunHashes[m - 1 - sameAtEnd]) sameAtEnd++;
            _changed = (same, n - sameAtEnd);
        }

        /// <summary>
        /// Without a backdrop: what comes before the runs that changed since the last frame, and
        /// what comes after them clear of them, is kept; the changed runs, and whatever after them
        /// they reach, are drawn each frame. With <paramref name="takeInLast"/> (the last drawn frame
        /// was split too) the stretch takes in what changed in the last few drawn frames, counted
        /// from both ends, so that changes that take turns (a count, and a fade beside it) keep one
        /// picture, and a change made once leaves the stretch a few frames later; with
        /// <paramref name="holdLast"/> (the kept picture is in use) a frame in which nothing changed
        /// draws the last stretch again. Returns the fingerprint of the kept calls, or null when
        /// nothing is to be kept (a settling frame is drawn whole).
        /// </summary>
        public int? SplitAroundChange(bool holdLast, bool takeInLast)
        {
            var (from, to) = _changed;
            var runs = _runStarts.Count;
            if (!takeInLast) (_recentCount, _recentNext) = (0, 0);
            if (from >= to)
            {
                (from, to) = holdLast ? (_lastSplit.From, runs - _lastSplit.After) : (0, 0);
            }
            else
            {
                _recent[_recentNext] = (from, runs - to);
                _recentNext = (_recentNext + 1) % RecentFrames;
                _recentCount = Math.Min(_recentCount + 1, RecentFrames);
                for (var k = 0; k < _recentCount; k++)
                    (from, to) = (Math.Min(from, _recent[k].From), Math.Max(to, runs - _recent[k].After));
            }
            if (from >= to || from < 0 || to > runs || (from == 0 && to == runs)) return null;
            _lastSplit = (from, runs - to);
            var end = _runStarts[from];
            var changedEnd = to < _runStarts.Count ? _runStarts[to] : _commands.Count;
            var kept = new HashCode();
            for (var r = 0; r < from; r++) kept.Add(_runHashes[r]);
            var keptHash = SplitAfter(end, changedEnd, ReachOf(end, changedEnd), kept, mayTrim: true);
            return from > 0 || _anyKept ? keptHash : null;
        }

        /// <summary>
        /// Calls <paramref name="end"/> to <paramref name="eachFrameEnd"/> are drawn each frame, over
        /// the kept picture; after them, each run is kept when it lies wholly clear of every pixel
        /// drawn each frame so far (<paramref name="reach"/> to begin with; none may when that is not
        /// known), else drawn each frame in its order. With <paramref name="mayTrim"/>, an opaque
        /// panel over an edge of the first part (a bar over the end of a scrolling list) is kept
        /// too, and the first part is drawn each frame clipped to what the panel leaves of it,
        /// since the panel would hide the rest. Returns the fingerprint of what is kept.
        /// </summary>
        private int SplitAfter(int end, int eachFrameEnd, Rect? reach, HashCode kept, bool mayTrim)
        {
            KeptEnd = end;
            _parts.Clear();
            _anyKept = false;
            Trim = null;
            _parts.Add((end, eachFrameEnd, false));
            var known = reach is not null;
            var live = reach ?? default;
            for (var i = eachFrameEnd; i < _commands.Count;)
            {
                var to = RunEnd(i);
                var bounds = known ? ReachOf(i, to) : null;
                // Only what lies wholly clear of every pixel drawn each frame so far may go first.
                var keep = bounds is { } b && !Overlaps(b, live);
                if (!keep && mayTrim && bounds is not null && TrimUnder(i, to, live) is { } rest)
                {
                    live = rest;
                    Trim = rest;
                    keep = true;
                }
                if (keep)
                {
                    for (var k = i; k < to; k++) kept.Add(HashOf(k));
                }
                else if (bounds is { } lb)
                {
                    // The first part no longer stands alone: it is drawn as it is from here on.
                    mayTrim = false;
                    live = Union(live, lb);
                }
                else
                {
                    // Nothing after a call of unknown reach may go before it.
                    known = false;
                }
                _parts.Add((i, to, keep));
                _anyKept |= keep;
                i = to;
            }
            return kept.ToHashCode();
        }

        /// <summary>
        /// The clip the first part drawn each frame is drawn in, in whole pixels: what the opaque
        /// panels kept over its edges leave of it; null when none is.
        /// </summary>
        public Rect? Trim { get; private set; }

        /// <summary>
        /// What of <paramref name="live"/> (the pixels the first part may touch) is left in view
        /// when run <paramref name="from"/> is a flat, square, opaque fill across it that covers
        /// one of its edges, in whole pixels: the rows or columns whose centres the fill covers are
        /// taken away (none when it sets no pixel of them). Null for any other run, or a fill that
        /// would leave no rectangle.
        /// </summary>
        private Rect? TrimUnder(int from, int to, Rect live)
        {
            if (to != from + 1 || _commands[from] is not { Op: Op.Fill, Flat: true } c || c.F > SquareCorner || c.Color.A < 1) return null;
            var (x0, y0, x1, y1) = (MathF.Floor(live.X), MathF.Floor(live.Y), MathF.Ceiling(live.XMax), MathF.Ceiling(live.YMax));
            // The pixels a filled rectangle sets are those whose centres lie in it.
            var (cx0, cy0, cx1, cy1) = (MathF.Ceiling(c.A.X - 0.5f), MathF.Ceiling(c.A.Y - 0.5f), MathF.Ceiling(c.A.XMax - 0.5f), MathF.Ceiling(c.A.YMax - 0.5f));
            // Its soft-edge margin aside, a square fill may set no pixel the first part sets.
            if (cx1 <= x0 || cx0 >= x1 || cy1 <= y0 || cy0 >= y1) return new Rect(x0, y0, x1 - x0, y1 - y0);
            if (cx0 <= x0 && cx1 >= x1)
            {
                if (cy0 <= y0 && cy1 > y0 && cy1 < y1) return new Rect(x0, cy1, x1 - x0, y1 - cy1);
                if (cy0 > y0 && cy0 < y1 && cy1 >= y1) return new Rect(x0, y0, x1 - x0, cy0 - y0);
            }
            if (cy0 <= y0 && cy1 >= y1)
            {
                if (cx0 <= x0 && cx1 > x0 && cx1 < x1) return new Rect(cx1, y0, x1 - cx1, y1 - y0);
                if (cx0 > x0 && cx0 < x1 && cx1 >= x1) return new Rect(x0, y0, cx0 - x0, y1 - y0);
            }
            return null;
        }

        /// <summary>Replays the runs after the backdrop that are kept with it, or the others (all in one go when none is kept, so an opaque one still hides what it covers).</summary>
        public void ReplayParts(IRenderBackend renderer, bool kept)
        {
            if (!kept && !_anyKept)
            {
                Replay(renderer, KeptEnd, _commands.Count, skipTargets: false);
                return;
            }
            for (var p = 0; p < _parts.Count; p++)
            {
                var (from, to, isKept) = _parts[p];
                if (isKept != kept) continue;
                var trimmed = p == 0 && Trim is not null;
                if (trimmed) renderer.Ui.PushClip(Trim!.Value);
                Replay(renderer, from, to, skipTargets: kept);
                if (trimmed) renderer.Ui.PopClip();
            }
        }

        private bool _anyKept;

        public Command CommandAt(int index) => _commands[index];

        /// <summary>
        /// What is drawn each frame over the kept picture, from the camera picture on, as one
        /// number (the picture's place, not what its camera drew); 0 when it starts with no
        /// camera picture or holds a 3D pass, whose drawing the number does not cover.
        /// </summary>
        public int OverHash()
        {
            var end = KeptEnd;
            // Only behind a popup's backdrop: a kept stretch of a screen without one changes in ways this does not cover.
            if (BackdropEnd <= 0 || end != BackdropEnd || Trim is not null || _commands[end] is not { Op: Op.Texture, Texture: RenderTarget }) return 0;
            var h = new HashCode();
            foreach (var (from, to, isKept) in _parts)
            {
                if (isKept) continue;
                for (var k = from; k < to; k++)
                {
                    if (_commands[k].Op is Op.Stage or Op.StageTargets) return 0;
                    h.Add(HashOf(k));
                }
            }
            return h.ToHashCode() | 1;
        }

        /// <summary>The index just past call <paramref name="i"/>, or past the pop that closes it when it opens a clip or a turn.</summary>
        private int RunEnd(int i)
        {
            var depth = 0;
            for (var k = i; k < _commands.Count; k++)
            {
                depth += _commands[k].Op switch { Op.PushClip or Op.PushTransform => 1, Op.PopClip or Op.PopTransform => -1, _ => 0 };
                if (depth <= 0) return k + 1;
            }
            return _commands.Count;
        }

        /// <summary>Clips and turns nested deeper than this leave a run's reach unknown.</summary>
        private const int MaxNesting = 16;

        /// <summary>
        /// The window pixels that calls <paramref name="from"/> to <paramref name="to"/> may touch,
        /// with a margin for soft edges, through the turns they make and within the clips they set
        /// (a clip is a scissor of whole pixels in window space, turned or not); null when that is
        /// not known (the 3D pass, a camera's picture, which changes every frame, text of several lines).
        /// </summary>
        private Rect? ReachOf(int from, int to)
        {
            Span<Matrix3x2> turns = stackalloc Matrix3x2[MaxNesting];
            Span<Rect> clips = stackalloc Rect[MaxNesting];
            var (turnDepth, clipDepth) = (0, 0);
            var turn = Matrix3x2.Identity;
            var clip = new Rect(0, 0, _width, _height);
            var scissor = clip;
            var reach = default(Rect);
            var any = false;
            for (var k = from; k < to; k++)
            {
                var c = _commands[k];
                Rect drawn;
                switch (c.Op)
                {
                    case Op.Fill: drawn = c.A; break;
                    case Op.Texture when c.Texture is not RenderTarget: drawn = c.B; break;
                    // Text runs no wider than 1.2 of its size a character, and a line tall.
                    case Op.Text when c.Text.AsSpan(c.Start, c.Length).IndexOf('\n') < 0: drawn = new Rect(c.P.X, c.P.Y, c.Length * c.F * 1.2f, c.F * 1.5f); break;
                    case Op.Polygon when c.Texture is not RenderTarget: drawn = PointsBounds(c); break;
                    case Op.PushClip when clipDepth < MaxNesting:
                        clips[clipDepth++] = clip;
                        clip = Intersect(clip, c.A);
                        scissor = Scissor(clip);
                        continue;
                    case Op.PopClip when clipDepth > 0:
                        clip = clips[--clipDepth];
                        scissor = Scissor(clip);
                        continue;
                    case Op.PushTransform when turnDepth < MaxNesting:
                        turns[turnDepth++] = turn;
                        turn = Turn(c.P, c.F, c.Q) * turn;
                        continue;
                    case Op.PopTransform when turnDepth > 0:
                        turn = turns[--turnDepth];
                        continue;
                    default: return null;
                }
                var box = turn.IsIdentity ? drawn : Turned(drawn, turn);
                var touched = Intersect(new Rect(box.X - 2, box.Y - 2, box.Width + 4, box.Height + 4), scissor);
                if (touched.Width <= 0 || touched.Height <= 0) continue;
                reach = any ? Union(reach, touched) : touched;
                any = true;
            }
            return reach;
        }

        /// <summary>The turn the painter makes about <paramref name="pivot"/>: window pixels run y down, so a counterclockwise turn as seen is a negative angle.</summary>
        private static Matrix3x2 Turn(Vector2 pivot, float degrees, Vector2 mirror) =>
            Matrix3x2.CreateTranslation(-pivot) * Matrix3x2.CreateScale(mirror) * Matrix3x2.CreateRotation(-degrees * MathF.PI / 180) * Matrix3x2.CreateTranslation(pivot);

        /// <summary>The box around <paramref name="rect"/> turned by <paramref name="turn"/>.</summary>
        private static Rect Turned(Rect rect, Matrix3x2 turn)
        {
            var a = Vector2.Transform(new Vector2(rect.X, rect.Y), turn);
            var b = Vector2.Transform(new Vector2(rect.XMax, rect.Y), turn);
            var c = Vector2.Transform(new Vector2(rect.X, rect.YMax), turn);
            var d = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), turn);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }

        /// <summary>The whole pixels the renderer's scissor lets through for a clip.</summary>
        private static Rect Scissor(Rect clip) => new((int)clip.X, (int)clip.Y, MathF.Max(0, MathF.Ceiling(clip.Width)), MathF.Max(0, MathF.Ceiling(clip.Height)));

        private static Rect Intersect(Rect a, Rect b)
        {
            var x = MathF.Max(a.X, b.X);
            var y = MathF.Max(a.Y, b.Y);
            return new Rect(x, y, MathF.Max(0, MathF.Min(a.XMax, b.XMax) - x), MathF.Max(0, MathF.Min(a.YMax, b.YMax) - y));
        }

        private Rect PointsBounds(in Command c)
        {
            var points = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_points).Slice(c.Start, c.Length);
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var p in points)
            {
                x0 = MathF.Min(x0, p.X);
                y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X);
                y1 = MathF.Max(y1, p.Y);
            }
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }

        /// <summary>What call <paramref name="k"/> draws, as a number: the same call with the same arguments, the same number.</summary>
        private int HashOf(int k)
        {
            var c = _commands[k];
            var h = new HashCode();
            h.Add(c.Op);
            h.Add(c.A);
            h.Add(c.B);
            h.Add(c.Color);
            h.Add(c.F);
            h.Add(c.P);
            h.Add(c.Q);
            h.Add(c.Style);
            h.Add(c.Start);
            h.Add(c.Length);
            h.Add(c.Texture is null ? 0 : RuntimeHelpers.GetHashCode(c.Texture));
            h.Add(c.Text is null ? 0 : RuntimeHelpers.GetHashCode(c.Text));
            if (c.Op == Op.Polygon)
            {
                var points = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_points).Slice(c.Start, c.Length + c.Extra);
                foreach (var p in points) h.Add(p);
            }
            return h.ToHashCode();
        }

        private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

        /// <summary>The box around both; an empty one adds nothing.</summary>
        private static Rect Union(Rect a, Rect b)
        {
            if (a.Width <= 0 || a.Height <= 0) return b;
            if (b.Width <= 0 || b.Height <= 0) return a;
            var x = MathF.Min(a.X, b.X);
            var y = MathF.Min(a.Y, b.Y);
            return new Rect(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
        }

        /// <summary>
        /// The whole window pixels that call <paramref name="index"/> covers with an opaque camera
        /// picture (one cleared to an opaque colour stays opaque whatever is drawn into it), drawn
        /// flat with an opaque tint; empty for any other call.
        /// </summary>
        public Rect OpaqueAt(int index)
        {
            if (index >= _commands.Count) return default;
            var c = _commands[index];
            if (c is not { Op: Op.Texture, Flat: true, Texture: RenderTarget { ClearColor.A: >= 1 } } || c.Color.A < 1) return default;
            var x0 = MathF.Ceiling(c.B.X);
            var y0 = MathF.Ceiling(c.B.Y);
            var x1 = MathF.Floor(c.B.XMax);
            var y1 = MathF.Floor(c.B.YMax);
            return x1 > x0 && y1 > y0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : default;
        }

        /// <summary>Replays calls <paramref name="from"/> to <paramref name="to"/>, the render targets' drawing only or all but it, or everything.</summary>
        public void Replay(IRenderBackend renderer, int from, int to, bool skipTargets = false, bool onlyTargets = false)
        {
            var ui = renderer.Ui;
            var points = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_points);
            for (var i = from; i < to; i++)
            {
                var c = _commands[i];
                if (c.Op == Op.StageTargets ? skipTargets : onlyTargets) continue;
                switch (c.Op)
                {
                    // A rounded fill, or a camera's picture, is left out only when wholly hidden.
                    case Op.Fill when c.Flat && CoverOf(i, to, c.A) is { } cover && (c.F <= SquareCorner || Inside(c.A, cover)):
                        FillAround(ui, c, cover);
                        break;
                    case Op.Texture when c.Flat && CoverOf(i, to, c.B) is { } cover && (c.Texture is not RenderTarget || Inside(c.B, cover)):
                        DrawAround(ui, c, cover);
                        break;
                    case Op.Fill: ui.FillRect(c.A, c.Color, c.F); break;
                    case Op.Texture: ui.DrawTexture(c.Texture!, c.A, c.B, c.Color); break;
                    case Op.Polygon: ui.DrawPolygon(c.Texture, points.Slice(c.Start, c.Length), points.Slice(c.Start + c.Length, c.Extra), c.Color); break;
                    case Op.Text: ui.DrawText(c.Text!, c.Start, c.Length, c.P, c.F, c.Style, c.Color); break;
                    case Op.PushClip: ui.PushClip(c.A); break;
                    case Op.PopClip: ui.PopClip(); break;
                    case Op.PushTransform: ui.PushTransform(c.P, c.F, c.Q); break;
                    case Op.PopTransform: ui.PopTransform(); break;
                    case Op.Stage: renderer.DrawStage(c.Stage!); break;
                    case Op.StageTargets: renderer.DrawStageTargets(c.Stage!); break;
                }
            }
        }
    }

    /// <summary>A fill with corners this round or less is drawn square.</summary>
    private const float SquareCorner = 0.5f;

    private enum Op : byte { Fill, Texture, Polygon, Text, PushClip, PopClip, PushTransform, PopTransform, Stage, StageTargets }

    private struct Command
    {
        public Op Op;
        public Rect A;
        public Rect B;
        public Color Color;
        public float F;
        public ITexture? Texture;
        public string? Text;
        public int Start;
        public int Length;
        public int Extra;
        public Vector2 P;
        public Vector2 Q;

        /// <summary>Drawn outside any clip or turn: its rectangle is where it lands on screen.</summary>
        public bool Flat;
        public FontStyle Style;
        public StageView? Stage;
    }
}
