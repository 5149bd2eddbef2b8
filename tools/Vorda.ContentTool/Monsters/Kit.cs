/*
 * Lays out the rest pose of common body plans by adding bones and coloured solids to a
 * MonsterBuilder. Quadruped and Biped turn a spec into a skeleton and return bone ids and anchor
 * points, on which a caller can hang further parts; Quadruped gets its tail from Tail. Wings,
 * FlightFeathers and Coil work on a bone that already exists. No state is kept here between calls:
 * the figure lives in the builder. Run these before MonsterBuilder.Finish, which rescales pivots
 * and vertices in place and leaves the returned points at the old scale.
 */
using System.Numerics;

namespace Vorda.ContentTool.Monsters;

/// <summary>Body plans that many monsters share: four-legged, two-legged, wings, tails, coils.</summary>
internal static class Kit
{
    /// <summary>
    /// Reads 0xRRGGBB, ignores the top byte and sets alpha to 1. 0xF4F1E8 gives 244/255, 241/255
    /// and 232/255, about (0.957, 0.945, 0.910, 1).
    /// </summary>
    public static Vector4 Rgb(uint rgb) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1);

    /// <summary>
    /// Alpha is mixed too, and t is not clamped: below 0 or above 1 the result runs past the two
    /// colours.
    /// </summary>
    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, t);

    public static readonly Vector4 White = Rgb(0xF4F1E8);
    public static readonly Vector4 Black = Rgb(0x141216);

    // ---- Four legs.

    public sealed class QuadSpec
    {
        /// <summary>
        /// Sizes are in model units before Finish scales the figure, so proportions count more than
        /// absolute size. Fixed offsets such as 0.04 in Quadruped do not grow with them, so
        /// doubling every size changes the shape slightly. Length is the full length of the trunk,
        /// while Girth and Width are half-sizes.
        /// </summary>
        public float Length { get; init; } = 1.3f;
        public float Girth { get; init; } = 0.38f;
        public float Width { get; init; } = 0.36f;
        public float HipY { get; init; } = 0.75f;
        /// <summary>
        /// Radius at the knee; the leg swells to 1.35 times this at the hip and narrows to 0.8
        /// times at the foot.
        /// </summary>
        public float LegRadius { get; init; } = 0.11f;
        /// <summary>How far the feet stand out beyond the hips, as a share of the hip's offset (sprawling reptiles).</summary>
        public float Splay { get; init; }
        /// <summary>
        /// NeckUp and NeckForward are the offset from the neck's base to the centre of the head,
        /// not a length along the neck.
        /// </summary>
        public float NeckUp { get; init; } = 0.35f;
        public float NeckForward { get; init; } = 0.2f;
        public float HeadSize { get; init; } = 0.28f;
        public float Snout { get; init; } = 0.26f;
        public float TailLength { get; init; } = 0.8f;
        public float TailRadius { get; init; } = 0.08f;
        /// <summary>
        /// Rise of the tail's first bone for one unit backward, before normalising: 0.3 starts it
        /// about 17 degrees above level.
        /// </summary>
        public float TailLift { get; init; } = 0.3f;
        /// <summary>
        /// With 0 no tail is built, and QuadBones.TailTip is the body bone.
        /// </summary>
        public int TailBones { get; init; } = 3;
        /// <summary>Sideways bend of the tail per bone (toward +x).</summary>
        public float TailCurl { get; init; }
        /// <summary>
        /// When false no jaw bone is made, and QuadBones.Jaw holds the head's id, so it can still
        /// be used as a bone.
        /// </summary>
        public bool Jaw { get; init; } = true;
        public required Vector4 Coat { get; init; }
        public required Vector4 Belly { get; init; }
        public required Vector4 Dark { get; init; }
        public required Vector4 Eye { get; init; }
        /// <summary>
        /// Cuts the trunk, the jaw and a fierce head into flat faces; legs, neck, tail and a plain
        /// head stay smooth.
        /// </summary>
        public bool Faceted { get; init; }
        /// <summary>A long angular head with a brow, small glowing eyes and teeth, for the predators.</summary>
        public bool Fierce { get; init; }
        /// <summary>How strongly the eyes shine (a predator's always do).</summary>
        public float EyeGlow { get; init; }
    }

    /// <summary>
    /// Hips and Legs share one order: front left, front right, back left, back right. The points
    /// are copies in rest-pose model space, so they do not follow a later change to the bones.
    /// </summary>
    public readonly record struct QuadBones(int Body, int Head, int Jaw, int TailTip, Vector3 HeadCentre, Vector3 Mouth,
        Vector3 BodyCentre, Vector3[] Hips, int[] Legs, float Length, float Girth);

    /// <summary>
    /// Parents are made before their children, because a child needs its parent's id. The legs hang
    /// on the rig rather than on the body, so moving the body bone alone leaves the feet where they
    /// are.
    /// </summary>
    public static QuadBones Quadruped(MonsterBuilder m, QuadSpec q)
    {
        // The trunk's centre sits a little above the hips: 0.75 + 0.38 * 0.35 = 0.883 with the
        // defaults.
        var bodyY = q.HipY + q.Girth * 0.35f;
        var bodyCentre = new Vector3(0, bodyY, 0);
        var body = m.Bone("Body", Role.Body, m.Rig, bodyCentre);
        // Pod turns its local y onto z, so the middle radius is the half-length. The faceted trunk
        // also shades from belly to coat, where the smooth one is coat throughout.
        if (q.Faceted) m.Pod(body, bodyCentre, Vector3.UnitZ, new Vector3(q.Width, q.Length / 2, q.Girth), q.Belly, q.Coat, true);
        else m.Pod(body, bodyCentre, Vector3.UnitZ, new Vector3(q.Width, q.Length / 2, q.Girth), q.Coat, q.Coat);
        m.Blob(body, bodyCentre + new Vector3(0, -q.Girth * 0.35f, 0.05f), new Vector3(q.Width * 0.8f, q.Girth * 0.6f, q.Length * 0.38f), q.Belly, q.Coat);

        var hips = new Vector3[4];
        var legs = new int[4];
        var i = 0;
        foreach (var front in (ReadOnlySpan<int>)[1, -1])
        {
            foreach (var side in (ReadOnlySpan<int>)[1, -1])
            {
                var hip = new Vector3(side * q.Width * 0.62f, q.HipY, front * q.Length * 0.3f);
                // Stored before the next line advances i, which keeps hips and legs on the same
                // index.
                hips[i] = hip;
                // The side value passed is side * front, not left or right: front left and back
                // right get +1, the other two -1, so diagonal legs share a sign.
                var leg = legs[i++] = m.Bone($"Leg{(front > 0 ? "F" : "B")}{(side > 0 ? "L" : "R")}", Role.Leg, m.Rig, hip, side * front);
                // Splay moves knee and foot outward by the same amount, and the knee stands 0.02
                // further out. With a hip at x = 0.223 and Splay 0.5, the knee is at 0.355 and the
                // foot at 0.335. Front knees bend forward, back knees backward.
                var knee = hip + new Vector3(side * (0.02f + Math.Abs(hip.X) * q.Splay), -q.HipY * 0.5f, front > 0 ? 0.04f : -0.06f);
                // The height equals the vertical radius of the hoof or paw below, so its underside
                // rests on y = 0.
                var foot = new Vector3(hip.X * (1 + q.Splay), q.LegRadius * 0.55f, hip.Z + 0.04f);
                m.Limb(leg, hip + new Vector3(0, q.Girth * 0.2f, 0), knee, q.LegRadius * 1.35f, q.LegRadius, q.Coat, q.Coat);
                // Haunch and shoulder muscle where the leg meets the body.
                m.Blob(leg, hip + new Vector3(side * 0.02f, q.Girth * 0.05f, front > 0 ? 0.02f : -0.04f),
                    new Vector3(q.LegRadius * 1.7f, q.LegRadius * 2.6f, q.LegRadius * 2.1f), q.Coat, q.Coat, 10, 7);
                // Starts with the radius the upper leg ended on, so the two meet at the knee
                // without a step.
                m.Limb(leg, knee, foot, q.LegRadius, q.LegRadius * 0.8f, q.Coat, q.Dark);
                // Hooves and paws in the polished finish, like horn.
                m.Polish(leg, () => m.Blob(leg, foot + new Vector3(0, 0, 0.04f), new Vector3(q.LegRadius * 1.15f, q.LegRadius * 0.55f, q.LegRadius * 1.4f), q.Dark, q.Dark, 10, 6));
            }
        }

        var neckBase = bodyCentre + new Vector3(0, q.Girth * 0.3f, q.Length * 0.38f);
        var headCentre = neckBase + new Vector3(0, q.NeckUp, q.NeckForward);
        // The neck has no bone of its own: its tube hangs on the head bone, which pivots at the
        // neck's base, so neck and head swing together.
        var head = m.Bone("Head", Role.Head, body, neckBase);
        // The neck rises first and reaches forward last, an S rather than a pole.
        m.Tube(head, [neckBase - new Vector3(0, 0.05f, 0.08f), neckBase + new Vector3(0, q.NeckUp * 0.55f, q.NeckForward * 0.05f),
                neckBase + new Vector3(0, q.NeckUp * 0.9f, q.NeckForward * 0.4f), headCentre - new Vector3(0, 0, q.HeadSize * 0.3f)],
            [q.Girth * 0.55f, q.HeadSize * 0.72f, q.HeadSize * 0.66f, q.HeadSize * 0.6f], q.Coat, q.Coat);
        var h = q.HeadSize;
        // The snout's back end falls at 0.7h - 0.35 * Snout (0.3 for a plain head), short of the
        // skull's front at h, so the two overlap at any positive size.
        var snoutCentre = headCentre + new Vector3(0, -h * 0.15f, h * 0.7f + q.Snout * 0.4f);
        if (q.Fierce)
        {
            // A long, flat, angular head: small eyes under a heavy brow, teeth along the snout.
            m.Pod(head, headCentre, Vector3.UnitZ, new Vector3(h * 0.85f, h, h * 0.68f), q.Coat, q.Coat, q.Faceted);
            m.Pod(head, snoutCentre, Vector3.UnitZ, new Vector3(h * 0.55f, q.Snout * 0.75f, h * 0.38f), q.Coat, q.Coat, q.Faceted);
            MonsterBuilder.Both(s =>
            {
                // EyeGlow is raised to at least 0.9 here: 0 becomes 0.9, 1.5 stays. Glow and
                // Polish find their run of triangles from the index count of the bone they are
                // given, so the action must build on that same bone.
                m.Glow(head, q.Eye, MathF.Max(q.EyeGlow, 0.9f), () =>
                    m.Blob(head, headCentre + new Vector3(s * h * 0.42f, h * 0.3f, h * 0.62f), new Vector3(h * 0.15f, h * 0.09f, h * 0.09f), q.Eye, q.Eye, 8, 5));
                m.Polish(head, () => m.Spike(head, headCentre + new Vector3(s * h * 0.42f, h * 0.42f, h * 0.5f), new Vector3(s * 0.35f, 0.45f, 1), h * 0.12f, h * 0.45f, q.Dark, q.Coat, 4));
                // One Polish call around the loop records the row of teeth as a single run.
                m.Polish(head, () =>
                {
                    for (var t = 0; t < 4; t++)
                        m.Spike(head, snoutCentre + new Vector3(s * h * 0.42f, -h * 0.3f, -q.Snout * 0.4f + t * q.Snout * 0.3f), -Vector3.UnitY, h * 0.05f, h * 0.18f, White, White, 4);
                });
            });
        }
        else
        {
            m.Blob(head, headCentre, new Vector3(h * 0.95f, h * 0.85f, h), q.Coat, q.Coat);
            m.Pod(head, snoutCentre, Vector3.UnitZ, new Vector3(h * 0.62f, q.Snout * 0.7f, h * 0.45f), q.Coat, q.Coat);
            // Takes the left eye's position; the builder mirrors it across x = 0.
            m.Eyes(head, headCentre + new Vector3(h * 0.5f, h * 0.25f, h * 0.68f), h * 0.2f, q.Eye, Black, glow: q.EyeGlow);
        }
        m.Blob(head, snoutCentre + new Vector3(0, h * 0.22f, q.Snout * 0.62f), new Vector3(h * 0.2f, h * 0.12f, h * 0.12f), q.Dark, q.Dark, 8, 5);

        // Stands in as the jaw's id unless a jaw bone is made below.
        var jaw = head;
        var mouth = snoutCentre + new Vector3(0, -q.HeadSize * 0.3f, q.Snout * 0.7f);
        if (q.Jaw)
        {
            var hinge = headCentre + new Vector3(0, -q.HeadSize * 0.45f, q.HeadSize * 0.2f);
            jaw = m.Bone("Jaw", Role.Jaw, head, hinge);
            // The lower jaw ends just behind the tip of the snout.
            var jawColour = q.Fierce ? Mix(q.Coat, q.Dark, 0.3f) : Mix(q.Coat, q.Belly, 0.35f);
            // The jaw reaches 0.6h + Snout ahead of the head's centre, against 0.7h + 1.15 * Snout
            // for the fierce snout. With the defaults that is 0.428 against 0.495; change one and
            // check the other.
            var jawCentre = hinge + new Vector3(0, -0.02f, q.HeadSize * 0.3f + q.Snout * 0.45f);
            m.Pod(jaw, jawCentre, Vector3.UnitZ,
                new Vector3(q.HeadSize * 0.5f, q.HeadSize * 0.1f + q.Snout * 0.55f, q.HeadSize * 0.2f), jawColour, jawColour, q.Faceted);
            if (q.Fierce)
            {
                MonsterBuilder.Both(s =>
                {
                    m.Polish(jaw, () =>
                    {
                        // The lower teeth stand at 0.32 of the head size from the middle, inside
                        // the upper row at 0.42, so the rows do not share a line when the mouth is
                        // shut.
                        for (var t = 0; t < 3; t++)
                            m.Spike(jaw, jawCentre + new Vector3(s * q.HeadSize * 0.32f, q.HeadSize * 0.12f, -q.Snout * 0.1f + t * q.Snout * 0.28f), Vector3.UnitY,
                                q.HeadSize * 0.045f, q.HeadSize * 0.15f, White, White, 4);
                    });
                });
            }
        }

        // Lies inside the trunk, which ends at half its length, so the tail's root is covered.
        var tailRoot = bodyCentre + new Vector3(0, q.Girth * 0.25f, -q.Length * 0.45f);
        var tip = Tail(m, body, tailRoot, new Vector3(0, q.TailLift, -1), q.TailLength, q.TailRadius, q.TailBones, q.Coat, q.Dark, curl: q.TailCurl);
        return new QuadBones(body, head, jaw, tip, headCentre, mouth, bodyCentre, hips, legs, q.Length, q.Girth);
    }

    /// <summary>A tail as a chain of bones, each carrying its stretch of tube; returns the last bone.</summary>
    public static int Tail(MonsterBuilder m, int parent, Vector3 root, Vector3 direction, float length, float radius, int bones,
        Vector4 start, Vector4 end, float droop = -0.15f, float curl = 0)
    {
        // The direction must not be zero, or normalising gives NaN and spoils every joint after
        // the first.
        var d = Vector3.Normalize(direction);
        var step = length / bones;
        var at = root;
        var previous = parent;
        for (var b = 0; b < bones; b++)
        {
            var bone = m.Bone(bones == 1 ? "Tail" : $"Tail{b + 1}", Role.Tail, previous, at, 0, b);
            var next = at + d * step;
            // The radius falls evenly to a point: 0.08 over three bones runs 0.08, 0.053, 0.027,
            // 0.
            var r0 = radius * (1 - b / (float)bones);
            var r1 = radius * (1 - (b + 1) / (float)bones);
            // Each stretch starts 0.04 behind its joint and slightly thicker, so it overlaps the
            // one before and hides the gap when the joint bends. The end colour of one bone is the
            // start colour of the next.
            m.Tube(bone, [at - d * 0.04f, Vector3.Lerp(at, next, 0.5f), next], [r0 * 1.05f, (r0 + r1) / 2, b == bones - 1 ? 0 : r1],
                Mix(start, end, b / (float)bones), Mix(start, end, (b + 1) / (float)bones), 8);
            // Bends after the bone is laid, so the first keeps the given direction and the bends
            // add up. From a lift of 0.3 with the default droop, the y part goes 0.287, 0.142,
            // -0.008: the third bone is about level.
            d = Vector3.Normalize(d + new Vector3(curl, droop, 0));
            at = next;
            previous = bone;
        }
        return previous;
    }

    // ---- Two legs.

    public sealed class BipedSpec
    {
        public float HipY { get; init; } = 0.75f;
        public float HipWidth { get; init; } = 0.2f;
        public float LegRadius { get; init; } = 0.12f;
        /// <summary>
        /// Radii of the torso's ellipsoid, so half-sizes; hips, chest, neck and shoulders are
        /// spaced by its Y.
        /// </summary>
        public Vector3 Torso { get; init; } = new(0.36f, 0.42f, 0.28f);
        public float ArmLength { get; init; } = 0.65f;
        public float ArmRadius { get; init; } = 0.09f;
        public float HeadSize { get; init; } = 0.25f;
        public float NeckLength { get; init; } = 0.08f;
        public bool Legs { get; init; } = true;
        public required Vector4 Skin { get; init; }
        public required Vector4 Cloth { get; init; }
        public required Vector4 Dark { get; init; }
        public required Vector4 Eye { get; init; }
        public float EyeGlow { get; init; }
        /// <summary>False for a monster that builds a face of its own on the head.</summary>
        public bool Eyes { get; init; } = true;
    }

    /// <summary>
    /// LegL and LegR are -1 when the spec has no legs; test them before passing them to the
    /// builder, which uses ids as list indices.
    /// </summary>
    public readonly record struct BipedBones(int Body, int Head, int ArmL, int ArmR, Vector3 HeadCentre, Vector3 HandL, Vector3 HandR,
        Vector3 Chest, float ShoulderY, int LegL, int LegR);

    public static BipedBones Biped(MonsterBuilder m, BipedSpec b)
    {
        // Set from inside the lambda below; Both runs it at once for each side, so the ids are
        // ready for the return.
        int legL = -1, legR = -1;
        if (b.Legs)
        {
            MonsterBuilder.Both(side =>
            {
                var hip = new Vector3(side * b.HipWidth, b.HipY, 0);
                var leg = m.Bone(side > 0 ? "LegL" : "LegR", Role.Leg, m.Rig, hip, side);
                if (side > 0) legL = leg;
                else legR = leg;
                var knee = new Vector3(side * b.HipWidth * 1.05f, b.HipY * 0.5f, 0.05f);
                var foot = new Vector3(side * b.HipWidth * 1.1f, b.LegRadius * 0.6f, 0.02f);
                m.Limb(leg, hip + new Vector3(0, 0.06f, 0), knee, b.LegRadius * 1.25f, b.LegRadius, b.Cloth, b.Cloth);
                m.Limb(leg, knee, foot, b.LegRadius, b.LegRadius * 0.85f, b.Cloth, b.Dark);
                m.Blob(leg, foot + new Vector3(0, 0, 0.08f), new Vector3(b.LegRadius * 1.1f, b.LegRadius * 0.6f, b.LegRadius * 1.7f), b.Dark, b.Dark, 10, 6);
            });
        }
        var hips = new Vector3(0, b.HipY, 0);
        var body = m.Bone("Body", Role.Body, m.Rig, hips);
        // Puts the torso's underside a tenth of Torso.Y below the hips, so it covers the tops of
        // the legs, while the body bone still pivots at hip height.
        var chest = hips + new Vector3(0, b.Torso.Y * 0.9f, 0);
        m.Blob(body, chest, b.Torso, b.Cloth, b.Skin);
        var shoulderY = chest.Y + b.Torso.Y * 0.6f;
        var neck = new Vector3(0, chest.Y + b.Torso.Y * 0.85f, 0);
        var head = m.Bone("Head", Role.Head, body, neck);
        var headCentre = neck + new Vector3(0, b.NeckLength + b.HeadSize * 0.9f, 0.02f);
        m.Limb(head, neck - new Vector3(0, 0.05f, 0), headCentre, b.HeadSize * 0.45f, b.HeadSize * 0.4f, b.Skin, b.Skin);
        m.Blob(head, headCentre, new Vector3(b.HeadSize, b.HeadSize * 0.95f, b.HeadSize * 0.9f), b.Skin, b.Skin);
        if (b.Eyes) m.Eyes(head, headCentre + new Vector3(b.HeadSize * 0.38f, b.HeadSize * 0.12f, b.HeadSize * 0.74f), b.HeadSize * 0.18f, b.Eye, Black, glow: b.EyeGlow);

        // Filled left then right. A lambda cannot capture a span, so the loop below cannot become
        // a Both call while these are spans.
        Span<int> arms = stackalloc int[2];
        Span<Vector3> hands = stackalloc Vector3[2];
        var k = 0;
        foreach (var side in (ReadOnlySpan<int>)[1, -1])
        {
            // At shoulder height the torso has narrowed to 0.8 of its width, 0.288 with the
            // defaults. The shoulder sits at 0.358 with a ball of radius 0.135, which reaches in
            // to 0.223 and closes the join.
            var shoulder = new Vector3(side * (b.Torso.X * 0.92f + b.ArmRadius * 0.3f), shoulderY, 0);
            var arm = m.Bone(side > 0 ? "ArmL" : "ArmR", Role.Arm, body, shoulder, side);
            var elbow = shoulder + new Vector3(side * 0.1f, -b.ArmLength * 0.5f, -0.02f);
            var hand = shoulder + new Vector3(side * 0.14f, -b.ArmLength, 0.08f);
            m.Blob(arm, shoulder, new Vector3(b.ArmRadius * 1.5f), b.Cloth, b.Cloth, 10, 7);
            m.Limb(arm, shoulder, elbow, b.ArmRadius * 1.2f, b.ArmRadius, b.Skin, b.Skin);
            m.Limb(arm, elbow, hand, b.ArmRadius, b.ArmRadius * 0.8f, b.Skin, b.Skin);
            m.Blob(arm, hand, new Vector3(b.ArmRadius * 1.3f), b.Skin, b.Skin, 10, 7);
            arms[k] = arm;
            hands[k++] = hand;
        }
        return new BipedBones(body, head, arms[0], arms[1], headCentre, hands[0], hands[1], chest, shoulderY, legL, legR);
    }

    // ---- Wings.

    /// <summary>
    /// A pair of wings on <paramref name="parent"/>, each a membrane (or feather fan) spread along ±x
    /// from the shoulder; <paramref name="outline"/> is the left wing's shape in (out, up) units of the span.
    /// </summary>
    public static (int Left, int Right) Wings(MonsterBuilder m, int parent, Vector3 shoulder, float span,
        ReadOnlySpan<Vector2> outline, Vector4 inner, Vector4 outer, Vector4 bone, float sweep = 0.35f, float lift = 0.3f, Vector3? across = null,
        bool spar = true)
    {
        var points = outline.ToArray();
        var ids = new int[2];
        var k = 0;
        foreach (var side in (ReadOnlySpan<int>)[1, -1])
        {
            // The shoulder is given for the left wing, with positive x, and mirrored for the
            // right.
            var root = shoulder with { X = shoulder.X * side };
            var wing = m.Bone(side > 0 ? "WingL" : "WingR", Role.Wing, parent, root, side);
            var u = Vector3.Normalize(new Vector3(side, lift, -sweep));
            // The outline's up runs along `across`: upright panes for moths, a spread sail for drakes.
            var v = Vector3.Normalize(across ?? new Vector3(0, 1, -0.35f));
            // Removes the part of v that runs along u, so the outline is not skewed and the tip
            // below lands on the slab. An across parallel to u leaves nothing to normalise.
            v = Vector3.Normalize(v - Vector3.Dot(v, u) * u);
            var scaled = new Vector2[points.Length];
            for (var i = 0; i < points.Length; i++) scaled[i] = points[i] * span;
            // Thick enough to keep a body when seen edge-on.
            m.Slab(wing, root, u, v, scaled, 0.07f, inner, outer);
            // The leading edge: a bone along the top of the wing to its tip.
            var tipIndex = 0;
            // The tip is the outline point furthest out, the first one on a tie; for BatWing that
            // is index 3.
            for (var i = 1; i < points.Length; i++) if (points[i].X > points[tipIndex].X) tipIndex = i;
            var tip = root + u * points[tipIndex].X * span + v * points[tipIndex].Y * span;
            if (spar) m.Limb(wing, root, tip, 0.06f, 0.03f, bone, bone, 6);
            ids[k++] = wing;
        }
        return (ids[0], ids[1]);
    }

    /// <summary>
    /// Flight feathers along the trailing edge of a <see cref="FeatherWing"/> made by <see cref="Wings"/>
    /// with the same span, sweep, lift and across; each is <paramref name="length"/> long, the next
    /// <paramref name="taper"/> shorter, and starts <paramref name="inset"/> inside the wing's edge.
    /// </summary>
    public static void FlightFeathers(MonsterBuilder m, int wing, int side, float span, float length, float taper, float inset, float width,
        Vector4 inner, Vector4 outer, float sweep, float lift, Vector3 across)
    {
        // Reads the wing's pivot as it stands, in the same unscaled space as span, length and
        // inset.
        var root = m.Pivot(wing);
        // Repeats the axes computed in Wings; a different side, sweep, lift or across would set
        // the feathers off the wing's edge.
        var u = Vector3.Normalize(new Vector3(side, lift, -sweep));
        var v = Vector3.Normalize(across);
        v = Vector3.Normalize(v - Vector3.Dot(v, u) * u);
        // Index 3 is the wing's tip, so the feathers start just after it and follow the trailing
        // edge back to the root, five in number.
        for (var i = 4; i < FeatherWing.Length; i++)
        {
            var p = FeatherWing[i];
            // Fans the feathers out from a point inside the wing: at index 4 the direction is
            // (0.5, 0.02), nearly straight out, and at index 7 (0.02, -0.38), nearly straight
            // down.
            var out2 = Vector2.Normalize(p - new Vector2(0.4f, 0.1f));
            var along = u * out2.X + v * out2.Y;
            var sideways = u * -out2.Y + v * out2.X;
            // The last feather is length - 4 * taper, so length must exceed four tapers. 0.4 with
            // 0.05 gives 0.4 down to 0.2.
            var l = length - (i - 4) * taper;
            m.Slab(wing, root + (u * p.X + v * p.Y) * span - along * inset, along, sideways,
                [new(0, -width), new(l * 0.75f, -width), new(l, 0), new(l * 0.75f, width), new(0, width)], 0.02f, inner, outer);
        }
    }

    /// <summary>
    /// Outlines run from the root along the leading edge to the tip and back along the trailing
    /// edge. The arrays are shared by every caller, so do not write to their elements.
    /// </summary>
    public static readonly Vector2[] BatWing =
        [new(0, -0.05f), new(0.3f, 0.25f), new(0.7f, 0.5f), new(1f, 0.55f), new(0.85f, 0.2f), new(0.7f, -0.1f), new(0.45f, 0f), new(0.3f, -0.25f), new(0.12f, -0.2f)];

    /// <summary>
    /// FlightFeathers relies on this order, with the tip at index 3; adding or removing points
    /// moves or changes the number of its feathers.
    /// </summary>
    public static readonly Vector2[] FeatherWing =
        [new(0, -0.1f), new(0.35f, 0.2f), new(0.75f, 0.35f), new(1f, 0.3f), new(0.9f, 0.12f), new(0.8f, -0.05f), new(0.62f, -0.18f), new(0.42f, -0.28f), new(0.2f, -0.3f)];

    public static readonly Vector2[] MothWing =
        [new(0, 0), new(0.25f, 0.55f), new(0.6f, 0.85f), new(0.95f, 0.7f), new(0.9f, 0.3f), new(0.65f, 0.05f), new(0.75f, -0.3f), new(0.5f, -0.55f), new(0.2f, -0.4f)];

    // ---- Coils.

    /// <summary>A snake body lying in rings on the ground, rising at the front; returns the neck's end.</summary>
    public static Vector3 Coil(MonsterBuilder m, int bone, float radius, float thickness, float turns, float rise, Vector4 back, Vector4 belly,
        bool faceted = false, float startAngle = 0)
    {
        // Sixteen steps a turn, rounded down: 2.5 turns give 40 steps and 41 points. Turns must be
        // at least 1/16, as zero steps would make u NaN.
        var steps = (int)(turns * 16);
        var path = new Vector3[steps + 1];
        var radii = new float[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var u = i / (float)steps;
            // Angle 0 faces +z. Whole turns bring the neck back to startAngle; with 2.5 turns it
            // ends on the opposite side, so a startAngle of pi brings it to the front.
            var a = startAngle + u * turns * MathF.Tau;
            var r = radius * (1 - 0.45f * u);
            path[i] = new Vector3(MathF.Sin(a) * r, thickness * 0.9f + u * rise, MathF.Cos(a) * r);
            // Thickest about a quarter of the way along, near 1.09 times the thickness, then 0.65
            // at u = 0.56, where the sine reaches zero, and swelling again to 0.8 at the neck.
            radii[i] = thickness * (0.45f + 0.55f * MathF.Sin(MathF.PI * MathF.Min(1, u * 1.6f + 0.1f)) + 0.35f * u);
        }
        // Closes the tail to a point; the formula above would leave it about 0.62 of the
        // thickness.
        radii[0] = 0;
        m.Tube(bone, path, radii, belly, back, 10, 1, faceted);
        return path[^1];
    }
}
