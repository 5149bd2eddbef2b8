using System.Numerics;

namespace Vorda.ContentTool.Monsters;

/// <summary>How a monster attacks; each kind moves the roles its own way.</summary>
internal enum AttackKind
{
    /// <summary>Lunges and snaps with the head (bites, breath, roars).</summary>
    Bite,
    /// <summary>Raises the leading arm and slashes down across the front.</summary>
    Swipe,
    /// <summary>Raises both arms, then thrusts them (and a staff) forward.</summary>
    Cast,
    /// <summary>Both arms overhead, then a slam down.</summary>
    Slam,
    /// <summary>Head down and a run forward.</summary>
    Charge,
    /// <summary>Gathers in the raised hand, holds, then hurls forward.</summary>
    Throw,
    /// <summary>Wings thrown wide, then a shriek with the whole body.</summary>
    Shriek,
}

/// <summary>
/// The clip library. A monster's clips are functions of time over its bones' roles, shaped by these
/// settings, and written as keys every <see cref="KeyStep"/> seconds plus one key exactly on each blow.
/// </summary>
internal sealed class Motion
{
    public const float KeyStep = 1f / 24;

    public float IdlePeriod { get; init; } = 2.4f;
    /// <summary>Vertical idle movement: a crouch for walkers, a lift for hovering monsters.</summary>
    public float Bob { get; init; } = 0.03f;
    public bool Hover { get; init; }
    public float Breath { get; init; } = 0.025f;
    public float HeadLook { get; init; } = 8;
    public float WingFlap { get; init; } = 8;
    /// <summary>Wing beats per idle period (a whole number, so the loop closes).</summary>
    public int FlapRate { get; init; } = 1;
    public float TailSwing { get; init; } = 12;
    public AttackKind Attack { get; init; } = AttackKind.Bite;
    /// <summary>Seconds from the start of the attack at which each blow lands; by default when the kind of attack lands.</summary>
    public float[]? Strikes { get; init; }

    /// <summary>Seconds from the last blow back to rest; by default a share of the idle period, so heavy, slow monsters take longer.</summary>
    public float? Recover { get; init; }

    /// <summary>Seconds the intro's roar lasts.</summary>
    public float IntroLength { get; init; } = 2.0f;

    private float[] Blows => Strikes ?? [Attack switch
    {
        AttackKind.Swipe => 0.5f,
        AttackKind.Shriek => 0.65f,
        AttackKind.Charge => 0.7f,
        AttackKind.Cast => 0.75f,
        AttackKind.Slam or AttackKind.Throw => 0.85f,
        _ => 0.55f,
    }];

    private float RecoverTime => Recover ?? Math.Clamp(IdlePeriod * 0.22f, 0.4f, 0.85f);
    /// <summary>How long the wind-up is held, fully drawn, before the blow.</summary>
    public float Hold { get; init; } = 0.1f;
    /// <summary>Both arms strike (otherwise only the left, +x, arm leads).</summary>
    public bool BothArms { get; init; }
    /// <summary>Scales every attack and intro movement (big, heavy monsters move less).</summary>
    public float Vigour { get; init; } = 1;
    /// <summary>Forward lunge of the whole figure at the blow.</summary>
    public float Lunge { get; init; } = 0.1f;

    /// <summary>The blow, a held follow-through, the way back and a moment at rest.</summary>
    public float AttackDuration => MathF.Round(Blows[^1] + 0.2f + RecoverTime + 0.15f, 3);
    public const float AppearDuration = 1.0f;

    public List<ClipData> BuildClips(List<Bone> bones) =>
    [
        Build("Idle", bones, IdlePeriod, [], Idle, loop: true),
        Build("Attack", bones, AttackDuration, Blows, AttackPose, loop: false),
        Build("Intro", bones, IntroLength, [], IntroPose, loop: false),
        Build("Appear", bones, AppearDuration, [], AppearPose, loop: false),
    ];

    private delegate BonePose PoseFunction(Bone bone, float t);

    private static ClipData Build(string name, List<Bone> bones, float duration, float[] exact, PoseFunction pose, bool loop)
    {
        var times = new List<float>();
        var steps = (int)MathF.Ceiling(duration / KeyStep - 1e-4f);
        for (var i = 0; i <= steps; i++) times.Add(MathF.Min(duration, i * KeyStep));
        foreach (var t in exact)
        {
            var near = false;
            foreach (var u in times) near |= MathF.Abs(u - t) < 1e-3f;
            if (!near) times.Add(t);
        }
        times.Sort();
        var keys = new BonePose[bones.Count][];
        for (var b = 0; b < bones.Count; b++)
        {
            keys[b] = new BonePose[times.Count];
            for (var k = 0; k < times.Count; k++) keys[b][k] = pose(bones[b], times[k]);
            // A loop ends exactly where it starts.
            if (loop) keys[b][^1] = keys[b][0];
        }
        return new ClipData(name, [.. times], keys, loop);
    }

    // ---- Idle: every term is periodic in the idle period, so the loop is seamless.

    private BonePose Idle(Bone bone, float t)
    {
        var w = MathF.Tau * t / IdlePeriod;
        var pose = BonePose.Rest;
        var s = bone.Side;
        switch (bone.Role)
        {
            case Role.Rig when Hover:
                pose.Move.Y = Bob * (1 - MathF.Cos(w)) / 2;
                break;
            case Role.Body:
                if (!Hover) pose.Move.Y = -Bob * (1 - MathF.Cos(w)) / 2;
                pose.Scale = new Vector3(1 + Breath * 0.5f * MathF.Sin(w), 1 + Breath * MathF.Sin(w), 1 + Breath * 0.5f * MathF.Sin(w));
                pose.Euler.Z = 1.5f * MathF.Sin(w);
                break;
            case Role.Head:
                pose.Euler = new Vector3(3 * MathF.Sin(2 * w), HeadLook * MathF.Sin(w), 0);
                break;
            case Role.Jaw:
                pose.Euler.X = 6 * (1 - MathF.Cos(2 * w)) / 2;
                break;
            case Role.Arm:
                pose.Euler = new Vector3(6 * MathF.Sin(w + s), 0, s * 4 * (1 - MathF.Cos(w)) / 2);
                break;
            case Role.Wing:
                pose.Euler.Z = s * WingFlap * MathF.Sin(FlapRate * w);
                break;
            case Role.Tail:
                pose.Euler = new Vector3(3 * MathF.Sin(2 * w - 0.7f * bone.Chain), TailSwing * MathF.Sin(w - 0.7f * bone.Chain), 0);
                break;
            case Role.Ear:
                pose.Euler.Z = s * 6 * MathF.Max(0, MathF.Sin(2 * w)) * MathF.Max(0, MathF.Sin(2 * w));
                break;
            case Role.Spinner:
                pose.Euler = bone.SpinAxis * (360 * t / IdlePeriod);
                break;
        }
        return pose;
    }

    // ---- Attack: a wind-up curve (w) and a strike curve (s) per blow. The wind-up pulls back past
    // its hold and settles (anticipation), the strike snaps out fast, overshoots and lands exactly on
    // the blow, holds there through the follow-through, and eases home.

    private (float W, float S) Curves(float t)
    {
        float wMax = 0, sMax = 0;
        var previous = -10f;
        var blows = Blows;
        for (var i = 0; i < blows.Length; i++)
        {
            var strike = blows[i];
            var lead = Math.Clamp(strike * 0.6f, 0.3f, 0.9f);
            lead = MathF.Min(lead, strike - previous - 0.45f);
            var full = strike - Hold - 0.12f;
            var start = full - lead;
            float w;
            if (t < start || t > strike) w = 0;
            else if (t < full) w = WindUp((t - start) / (full - start));
            else if (t < strike - 0.12f) w = 1;
            else w = 1 - OutCubic((t - (strike - 0.12f)) / 0.12f);
            var recover = i == blows.Length - 1 ? RecoverTime : MathF.Min(RecoverTime, blows[i + 1] - strike - 0.45f);
            float s;
            if (t < strike - 0.12f) s = 0;
            else if (t < strike) s = Snap((t - (strike - 0.12f)) / 0.12f);
            else if (t < strike + 0.2f) s = 1;
            else s = 1 - Smooth(MathF.Min(1, (t - strike - 0.2f) / MathF.Max(0.2f, recover)));
            wMax = MathF.Max(wMax, w);
            sMax = MathF.Max(sMax, s);
            previous = strike;
        }
        return (wMax, sMax);
    }

    /// <summary>Eases in, pulls back 8 % past the hold at three quarters of the way, and settles on it.</summary>
    private static float WindUp(float x)
    {
        x = Math.Clamp(x, 0, 1);
        return x < 0.75f ? 1.08f * Smooth(x / 0.75f) : 1.08f - 0.08f * Smooth((x - 0.75f) / 0.25f);
    }

    /// <summary>Out fast, 12 % past the blow at four fifths of the strike, back onto it at the end.</summary>
    private static float Snap(float x)
    {
        x = Math.Clamp(x, 0, 1);
        return x < 0.8f ? 1.12f * OutCubic(x / 0.8f) : 1.12f - 0.12f * Smooth((x - 0.8f) / 0.2f);
    }

    private static float OutCubic(float x)
    {
        x = 1 - Math.Clamp(x, 0, 1);
        return 1 - x * x * x;
    }

    private BonePose AttackPose(Bone bone, float t)
    {
        var (w, s) = Curves(t);
        w *= Vigour;
        s *= Vigour;
        var pose = Idle(bone, 0);
        var side = bone.Side;
        var leads = BothArms || side > 0;
        switch (Attack, bone.Role)
        {
            case (_, Role.Rig):
                pose.Move.Z = -0.05f * w + Lunge * s;
                if (Attack == AttackKind.Charge) pose.Move.Z = -0.1f * w + 2 * Lunge * s;
                break;
            case (AttackKind.Bite or AttackKind.Charge, Role.Body):
                pose.Euler.X = -8 * w + 12 * s;
                break;
            case (AttackKind.Bite, Role.Head):
                pose.Euler.X = -22 * w + 24 * s;
                break;
            case (AttackKind.Charge, Role.Head):
                pose.Euler.X = 20 * w + 14 * s;
                break;
            case (AttackKind.Bite or AttackKind.Shriek, Role.Jaw):
                pose.Euler.X = 12 * w + 34 * s;
                break;
            case (AttackKind.Bite or AttackKind.Charge, Role.Arm):
                pose.Euler.X = -30 * w + 10 * s;
                break;
            case (AttackKind.Charge, Role.Leg):
                pose.Euler.X = side * (-25 * w + 30 * s);
                break;
            case (_, Role.Tail):
                pose.Euler.X = 14 * w - 8 * s;
                pose.Euler.Y = 20 * s * MathF.Sin(bone.Chain + 1);
                break;
            case (_, Role.Wing):
                pose.Euler.Z = side * (40 * w - 25 * s);
                if (Attack == AttackKind.Shriek) pose.Euler.Y = side * 35 * s;
                break;
            case (AttackKind.Swipe, Role.Arm):
                pose.Euler = leads ? new Vector3(-150 * w - 55 * s, 0, side * 20 * w) : new Vector3(25 * w - 10 * s, 0, 0);
                break;
            case (AttackKind.Swipe, Role.Body):
                pose.Euler = new Vector3(-5 * w + 12 * s, 18 * w - 22 * s, 0);
                break;
            case (AttackKind.Swipe or AttackKind.Cast or AttackKind.Slam or AttackKind.Throw, Role.Head):
                pose.Euler.X = -8 * w + 12 * s;
                break;
            case (AttackKind.Cast, Role.Arm):
                pose.Euler = new Vector3(-130 * w - 85 * s, 0, side * 15 * w);
                break;
            case (AttackKind.Cast, Role.Body):
                pose.Euler.X = -7 * w + 9 * s;
                break;
            case (AttackKind.Slam, Role.Arm):
                pose.Euler = new Vector3(-165 * w - 45 * s, 0, side * 10 * w);
                break;
            case (AttackKind.Slam, Role.Body):
                pose.Euler.X = -10 * w + 20 * s;
                pose.Move.Y = 0.06f * w;
                break;
            case (AttackKind.Throw, Role.Arm):
                // Cocked up and back over the shoulder, then flung forward.
                pose.Euler = leads ? new Vector3(-30 * w - 80 * s, 0, side * 110 * w) : new Vector3(20 * w, 0, 0);
                break;
            case (AttackKind.Throw, Role.Body):
                pose.Euler = new Vector3(-10 * w + 16 * s, 12 * w - 12 * s, 0);
                break;
            case (AttackKind.Shriek, Role.Body):
                pose.Euler.X = -14 * w + 14 * s;
                break;
            case (AttackKind.Shriek, Role.Head):
                pose.Euler.X = -25 * w + 18 * s;
                break;
            case (AttackKind.Shriek, Role.Arm):
                pose.Euler = new Vector3(-40 * w - 40 * s, 0, side * 30 * w);
                break;
        }
        return pose;
    }

    // ---- Intro: rises into a roar and settles.

    private BonePose IntroPose(Bone bone, float t)
    {
        // Timed on a two-second roar, stretched to the monster's own.
        var r = t * 2.0f / IntroLength;
        var e = r < 0.15f ? 0 : r < 0.65f ? Smooth((r - 0.15f) / 0.5f) : r < 1.3f ? 1 : r < 1.9f ? 1 - Smooth((r - 1.3f) / 0.6f) : 0;
        e *= Vigour;
        var shake = 2.5f * e * MathF.Sin(t * 40);
        var pose = Idle(bone, 0);
        var side = bone.Side;
        switch (bone.Role)
        {
            case Role.Rig when Hover:
                pose.Move.Y = 0.08f * e;
                break;
            case Role.Body:
                pose.Euler.X = -10 * e;
                pose.Scale = new Vector3(1 + 0.03f * e);
                break;
            case Role.Head:
                pose.Euler = new Vector3(-22 * e + shake, shake, 0);
                break;
            case Role.Jaw:
                pose.Euler.X = 32 * e;
                break;
            case Role.Arm:
                pose.Euler = new Vector3(-35 * e, 0, side * 55 * e);
                break;
            case Role.Wing:
                // Spread wide and beating through the roar.
                pose.Euler.Z = side * (5 * e + 22 * e * MathF.Sin(t * 9));
                break;
            case Role.Tail:
                pose.Euler.X = 18 * e;
                pose.Euler.Y = shake * 3;
                break;
            case Role.Ear:
                pose.Euler.Z = side * 15 * e;
                break;
            case Role.Spinner:
                // A whole extra turn, so the intro hands back to the idle where it starts.
                pose.Euler = bone.SpinAxis * (360 * Smooth(t / IntroLength));
                break;
        }
        return pose;
    }

    // ---- Appear: pops up from the ground with a little overshoot.

    private BonePose AppearPose(Bone bone, float t)
    {
        var pose = Idle(bone, 0);
        switch (bone.Role)
        {
            case Role.Rig:
                var u = t / AppearDuration;
                var grow = u < 0.45f ? 0.01f + 1.07f * Smooth(u / 0.45f)
                    : u < 0.7f ? 1.08f - 0.11f * Smooth((u - 0.45f) / 0.25f)
                    : 0.97f + 0.03f * Smooth((u - 0.7f) / 0.3f);
                var stretch = 1 + 0.08f * MathF.Sin(MathF.PI * MathF.Min(1, u / 0.6f));
                pose.Scale = new Vector3(grow / MathF.Sqrt(stretch), grow * stretch, grow / MathF.Sqrt(stretch));
                if (u >= 0.6f) pose.Scale = new Vector3(grow);
                pose.Euler.Y = -25 * (1 - Smooth(u));
                break;
            case Role.Wing:
                pose.Euler.Z = bone.Side * 30 * MathF.Sin(MathF.PI * t / AppearDuration);
                break;
        }
        return pose;
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0, 1);
        return x * x * (3 - 2 * x);
    }
}
