using System.Numerics;
using static Vorda.ContentTool.Monsters.Kit;

namespace Vorda.ContentTool.Monsters;

/// <summary>
/// The 32 monsters, by model name. Each recipe is a body plan from <see cref="Kit"/>, the parts that
/// make the creature its own, a palette, the effect anchor and the way it moves. The eight attackers'
/// blows land when their attack effects start.
/// </summary>
internal static partial class Recipes
{
    /// <summary>
    /// The values are method groups, so looking a recipe up builds nothing; the mesh work happens
    /// when the delegate is invoked, and the recipes here start a new builder on each call. A key
    /// has to equal the prefab name its recipe passes to MonsterBuilder, because the two strings
    /// are written separately. The index initializer lets a repeated key silently replace the
    /// earlier entry instead of throwing.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Func<MonsterModel>> All = new Dictionary<string, Func<MonsterModel>>
    {
        ["Monster00"] = Aethon,
        ["Monster01"] = Cindrel,
        ["Monster02"] = Mossgrave,
        ["Monster03"] = Voltarch,
        ["Monster04"] = Bramblet,
        ["Monster05"] = Frostling,
        ["Monster06"] = Duskmane,
        ["Monster07"] = Pelagor,
        ["Monster08"] = Emberclaw,
        ["Monster09"] = Rivenhorn,
        ["Monster10"] = Glimmerfang,
        ["Monster11"] = Thornwick,
        ["Monster12"] = Ashvane,
        ["Monster13"] = BrambletPrime,
        ["Monster14"] = Noctyra,
        ["Monster15"] = Galeborn,
        ["Monster16"] = Stonejaw,
        ["Monster17"] = Miremaw,
        ["Monster18"] = Solkarn,
        ["Monster19"] = Wispveil,
        ["Monster20"] = Ironquill,
        ["Monster21"] = Grimhelm,
        ["Monster22"] = Lumeris,
        ["Monster23"] = Quellor,
        ["Monster24"] = Cogmaw,
        ["Monster25"] = Skarra,
        ["Monster26"] = Vexmoor,
        ["Monster27"] = Tempestra,
        ["Monster28"] = Obsidrake,
        ["Monster29"] = Zephyrak,
        ["Monster30"] = Hollowyn,
        ["Monster31"] = Dravok,
    };

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Equal on all three axes, for round parts: V(0.1f) as a blob's radii makes a ball.
    /// </summary>
    private static Vector3 V(float all) => new(all);

    // A sky drake: white scales shading to sky blue along the back and pale gold beneath, bronze
    // horns and slate claws, wide feathered wings with blue flight feathers, and a light of its
    // own in the eyes, the brow stone and the spines; a breath of light from the mouth.
    private static MonsterModel Aethon()
    {
        var m = new MonsterBuilder("Monster00");
        Vector4 scale = Rgb(0xD2DBEA), belly = Rgb(0xE8C878), back = Rgb(0x86A6D8), horn = Rgb(0x9A6A26), hornTip = Rgb(0xF2DCA0);
        Vector4 claw = Rgb(0x34405A), sky = Rgb(0x4A86D8), skyLight = Rgb(0x9AD0FF), gold = Rgb(0xE2B64A);
        var q = Quadruped(m, new QuadSpec { Length = 1.25f, Girth = 0.34f, Width = 0.32f, HipY = 0.62f, NeckUp = 0.55f, NeckForward = 0.25f,
            HeadSize = 0.27f, Snout = 0.36f, TailLength = 1.0f, TailBones = 4, TailLift = 0.15f, Coat = scale, Belly = belly, Dark = claw, Eye = sky, EyeGlow = 1f });
        // Sky blue along the spine, fading into the white flanks.
        m.Blob(q.Body, q.BodyCentre + V(0, q.Girth * 0.42f, -0.02f), V(0.27f, q.Girth * 0.66f, q.Length * 0.47f), scale, back, 12, 8);
        // Pale gold scales down the throat and over the chest.
        var neckBase = q.BodyCentre + V(0, q.Girth * 0.3f, q.Length * 0.38f);
        m.Tube(q.Head, [neckBase + V(0, -0.2f, 0.12f), neckBase + V(0, 0.2f, 0.1f), q.HeadCentre + V(0, -0.2f, 0.02f)], [0.17f, 0.15f, 0.12f], belly, Mix(belly, scale, 0.4f), 10, 0.8f);
        m.Blob(q.Body, q.BodyCentre + V(0, -0.06f, q.Length * 0.36f), V(0.24f, 0.26f, 0.16f), belly, scale, 10, 7);
        Both(s => m.Horn(q.Head, q.HeadCentre + V(s * 0.12f, 0.15f, -0.05f), V(s * 0.3f, 0.7f, -1f), V(0, 1, 0), 0.42f, 0.055f, 0.6f, horn, hornTip));
        m.Glow(q.Head, skyLight, 0.8f, () => m.Gem(q.Head, q.HeadCentre + V(0, 0.2f, 0.12f), V(0, 0.6f, 1), 0.05f, 0.07f, sky, skyLight, 5));
        for (var i = 0; i < 4; i++)
            m.Glow(q.Body, gold, 0.45f, () => m.Spike(q.Body, q.BodyCentre + V(0, 0.3f, 0.3f - i * 0.22f), V(0, 1, -0.4f), 0.05f, 0.18f, gold, Rgb(0xFFF0B0)));
        // Slate claws on every foot.
        for (var k = 0; k < q.Legs.Length; k++)
        {
            var leg = q.Legs[k];
            var foot = V(q.Hips[k].X, 0.05f, q.Hips[k].Z + 0.16f);
            for (var t = -1; t <= 1; t++)
                m.Polish(leg, () => m.Spike(leg, foot + V(t * 0.045f, 0, 0), V(t * 0.3f, -0.3f, 1), 0.025f, 0.09f, claw, claw, 4));
        }
        // A crest of feathers down the back of the neck, white to sky.
        for (var i = 0; i < 5; i++)
            m.Slab(q.Head, q.HeadCentre + V(0, 0.05f - i * 0.12f, -0.12f - i * 0.02f), V(0, 0.3f, -1), V(0, 1, 0),
                [new(0, -0.05f), new(0.22f, 0.02f), new(0.05f, 0.07f)], 0.02f, Rgb(0xFFFFFF), sky);
        var (wingL, wingR) = Wings(m, q.Body, q.BodyCentre + V(0.18f, 0.25f, 0.18f), 1.3f, FeatherWing, Rgb(0xE6EAF2), Rgb(0x6A98D8), gold, 0.5f, 0.45f, V(0, 1, -0.6f));
        // Flight feathers of deepening blue along each wing's trailing edge.
        foreach (var (wing, s) in (ReadOnlySpan<(int, int)>)[(wingL, 1), (wingR, -1)])
            FlightFeathers(m, wing, s, 1.3f, 0.4f, 0.035f, 0.1f, 0.08f, Rgb(0x78A8E8), Rgb(0x3A6EC8), 0.5f, 0.45f, V(0, 1, -0.6f));
        m.Fx(q.Jaw, q.Mouth);
        return m.Finish(new Motion { Strikes = [1.4f], Hold = 0.25f, WingFlap = 14, TailSwing = 14 });
    }

    // A small dancing flame with ember eyes, floating above its own scorch mark.
    private static MonsterModel Cindrel()
    {
        var m = new MonsterBuilder("Monster01");
        Vector4 core = Rgb(0xFFE27A), flame = Rgb(0xFF8A2A), deep = Rgb(0xD8431C);
        var body = m.Bone("Body", Role.Body, m.Rig, V(0, 0.7f, 0));
        m.Lathe(body, V(0, 0.25f, 0), Vector3.UnitY, [new(0, 0), new(0.3f, 0.1f), new(0.42f, 0.35f), new(0.38f, 0.65f), new(0.2f, 0.95f), new(0, 1.25f)], 14, deep, core);
        var head = m.Bone("Head", Role.Head, body, V(0, 0.95f, 0.1f));
        m.Eyes(head, V(0.14f, 0.78f, 0.36f), 0.08f, Rgb(0xFFF8E0), Rgb(0x5A1A08));
        for (var i = 0; i < 5; i++)
        {
            var a = (i - 2) * 0.45f;
            m.Glow(head, flame, 0.55f, () => m.Spike(head, V(MathF.Sin(a) * 0.22f, 1.15f, MathF.Cos(a) * 0.05f - 0.05f), V(MathF.Sin(a) * 0.8f, 1, -0.3f), 0.11f, 0.45f, flame, core));
        }
        Both(s =>
        {
            var arm = m.Bone(s > 0 ? "ArmL" : "ArmR", Role.Arm, body, V(s * 0.36f, 0.75f, 0), s);
            m.Limb(arm, V(s * 0.36f, 0.75f, 0), V(s * 0.62f, 0.5f, 0.12f), 0.09f, 0.06f, flame, core);
            m.Spike(arm, V(s * 0.62f, 0.5f, 0.12f), V(s * 0.4f, 0.6f, 0.4f), 0.07f, 0.22f, core, Rgb(0xFFFFFF));
        });
        // The scorch mark stays on the ground while the sprite bobs above it.
        var scorch = m.Bone("Scorch", Role.Fixed, -1, V(0, 0, 0));
        m.Lathe(scorch, V(0, 0, 0), Vector3.UnitY, [new(0, 0), new(0.55f, 0), new(0.5f, 0.03f), new(0, 0.03f)], 16, Rgb(0x2A1A14), Rgb(0x5A2A14), faceted: true);
        m.Fx(body, V(0, 0.6f, 0.4f));
        return m.Finish(new Motion { Hover = true, Bob = 0.12f, IdlePeriod = 1.6f, Attack = AttackKind.Swipe, BothArms = true, HeadLook = 12 }, 1.6f);
    }

    // A moss-grown stone guardian: a hunched boulder of a body split by a glowing green seam, a
    // head sunk low between crags of shoulders, long arms ending in great fists of rock, moss
    // lying in the hollows and glowing crystals on its back. Broad facets read as cut stone.
    private static MonsterModel Mossgrave()
    {
        var m = new MonsterBuilder("Monster02");
        Vector4 stone = Rgb(0x737970), light = Rgb(0x8C9186), dark = Rgb(0x4C524B), moss = Rgb(0x1E4422), mossTop = Rgb(0x3A7038);
        // Lit parts keep a deep colour so that, with their own light added, they read green, not white.
        Vector4 seam = Rgb(0x2E8A22), glow = Rgb(0x7AFF4A);
        MonsterBuilder.Both(s =>
        {
            var leg = m.Bone(s > 0 ? "LegL" : "LegR", Role.Leg, m.Rig, V(s * 0.3f, 0.6f, 0), s);
            m.Rock(leg, V(s * 0.3f, 0.4f, 0), Vector3.UnitY, V(0.21f, 0.3f, 0.23f), dark, stone, s * 0.4f);
            m.Rock(leg, V(s * 0.33f, 0.1f, 0.07f), Vector3.UnitZ, V(0.23f, 0.27f, 0.11f), dark, dark, 0.3f);
        });
        var body = m.Bone("Body", Role.Body, m.Rig, V(0, 0.65f, 0));
        m.Rock(body, V(0, 0.8f, 0), Vector3.UnitY, V(0.4f, 0.22f, 0.3f), dark, stone, 0.2f);
        m.Rock(body, V(0, 1.12f, 0.02f), V(0, 1, 0.3f), V(0.56f, 0.48f, 0.4f), stone, light, 0.3f);
        m.Rock(body, V(0, 1.44f, -0.26f), V(0, 1, -0.4f), V(0.32f, 0.22f, 0.24f), dark, stone, 0.9f);
        m.Glow(body, glow, 0.65f, () => m.Tube(body, [V(0.06f, 1.4f, 0.33f), V(-0.05f, 1.2f, 0.42f), V(0.06f, 1.0f, 0.43f), V(-0.02f, 0.84f, 0.36f)],
            [0.02f, 0.035f, 0.03f, 0.012f], seam, seam, 6));
        for (var i = 0; i < 3; i++)
            m.Glow(body, glow, 0.45f, () => m.Gem(body, V(-0.2f + i * 0.16f, 1.56f, -0.3f - i * 0.03f), V(-0.35f + i * 0.3f, 1, -0.5f), 0.05f, 0.24f - i * 0.04f, seam, Rgb(0x9AFFB0), 5));
        MonsterBuilder.Both(s =>
        {
            // Crags of shoulders with moss lying on top and trailing over the edge.
            m.Rock(body, V(s * 0.5f, 1.42f, -0.02f), V(s * 0.3f, 1, 0), V(0.27f, 0.22f, 0.27f), stone, light, s * 1.1f);
            m.Blob(body, V(s * 0.5f, 1.59f, -0.04f), V(0.25f, 0.055f, 0.24f), moss, mossTop, 10, 6);
            for (var k = 0; k < 2; k++)
                m.Spike(body, V(s * (0.62f + k * 0.08f), 1.56f, 0.1f - k * 0.16f), V(s * 0.3f, -1, 0.1f), 0.04f, 0.2f, mossTop, moss, 5);
        });
        m.Blob(body, V(-0.3f, 0.98f, 0.34f), V(0.16f, 0.12f, 0.07f), moss, mossTop, 10, 6);
        var head = m.Bone("Head", Role.Head, body, V(0, 1.45f, 0.12f));
        m.Rock(head, V(0, 1.55f, 0.3f), Vector3.UnitZ, V(0.22f, 0.22f, 0.2f), stone, light, 0.5f);
        // A heavy brow over glowing slits, and a jutting jaw.
        m.Rock(head, V(0, 1.67f, 0.42f), Vector3.UnitX, V(0.08f, 0.27f, 0.09f), dark, stone);
        m.Rock(head, V(0, 1.43f, 0.42f), Vector3.UnitX, V(0.09f, 0.2f, 0.1f), dark, dark);
        m.Blob(head, V(0, 1.76f, 0.26f), V(0.17f, 0.06f, 0.15f), moss, mossTop, 10, 6);
        MonsterBuilder.Both(s => m.Glow(head, glow, 0.8f, () => m.Blob(head, V(s * 0.1f, 1.57f, 0.47f), V(0.065f, 0.03f, 0.03f), seam, seam, 8, 5)));
        Both(s =>
        {
            var arm = m.Bone(s > 0 ? "ArmL" : "ArmR", Role.Arm, body, V(s * 0.62f, 1.38f, 0), s);
            m.Rock(arm, V(s * 0.7f, 1.16f, 0.02f), V(s * 0.15f, 1, 0), V(0.17f, 0.27f, 0.17f), dark, stone, s * 0.7f);
            m.Rock(arm, V(s * 0.77f, 0.8f, 0.08f), V(s * 0.05f, 1, 0.1f), V(0.16f, 0.24f, 0.16f), dark, stone, s * 0.2f);
            // Great fists, knuckles forward.
            m.Rock(arm, V(s * 0.8f, 0.5f, 0.12f), Vector3.UnitY, V(0.25f, 0.22f, 0.25f), dark, light, s * 0.9f);
            m.Rock(arm, V(s * 0.8f, 0.5f, 0.32f), Vector3.UnitX, V(0.08f, 0.2f, 0.09f), dark, stone);
        });
        m.Fx(body, V(0, 1.1f, 0.45f));
        return m.Finish(new Motion { Attack = AttackKind.Slam, BothArms = true, Vigour = 0.85f, HeadLook = 5, Bob = 0.02f });
    }

    // A beetle with a split copper shell, a forward horn and blue sparking antennae.
    private static MonsterModel Voltarch()
    {
        var m = new MonsterBuilder("Monster03");
        Vector4 copper = Rgb(0xC8733A), shine = Rgb(0xF0A868), under = Rgb(0x2C2A36), spark = Rgb(0x7FE0FF);
        var body = m.Bone("Body", Role.Body, m.Rig, V(0, 0.55f, 0));
        m.Blob(body, V(0, 0.5f, -0.05f), V(0.5f, 0.3f, 0.65f), under, under);
        Both(s => m.Pod(body, V(s * 0.25f, 0.68f, -0.1f), Vector3.UnitZ, V(0.28f, 0.62f, 0.24f), copper, shine));
        m.Glow(body, spark, 0.9f, () => m.Limb(body, V(0, 0.8f, 0.55f), V(0, 0.8f, -0.7f), 0.025f, 0.025f, spark, spark, 6));
        for (var i = 0; i < 3; i++)
        {
            Both(s =>
            {
                var z = 0.3f - i * 0.3f;
                var leg = m.Bone($"Leg{i}{(s > 0 ? "L" : "R")}", Role.Leg, m.Rig, V(s * 0.4f, 0.45f, z), s * (i % 2 == 0 ? 1 : -1));
                var knee = V(s * 0.72f, 0.55f, z + 0.05f);
                m.Limb(leg, V(s * 0.4f, 0.45f, z), knee, 0.06f, 0.05f, under, under, 6);
                m.Limb(leg, knee, V(s * 0.85f, 0.04f, z + 0.12f), 0.05f, 0.025f, under, copper, 6);
            });
        }
        var head = m.Bone("Head", Role.Head, body, V(0, 0.55f, 0.55f));
        m.Blob(head, V(0, 0.52f, 0.72f), V(0.28f, 0.22f, 0.22f), under, under);
        m.Horn(head, V(0, 0.6f, 0.8f), V(0, 0.5f, 1), V(0, 1, 0), 0.5f, 0.08f, 0.9f, copper, shine);
        m.Eyes(head, V(0.16f, 0.58f, 0.86f), 0.06f, spark, Black, glow: 0.9f);
        Both(s => m.Tube(head, [V(s * 0.1f, 0.66f, 0.82f), V(s * 0.25f, 0.95f, 0.95f), V(s * 0.35f, 1.1f, 0.85f)], [0.02f, 0.018f, 0.012f], under, under, 6));
        Both(s => m.Glow(head, spark, 1, () => m.Gem(head, V(s * 0.35f, 1.1f, 0.85f), V(s * 0.2f, 1, 0), 0.06f, 0.16f, spark, Rgb(0xFFFFFF), 4)));
        m.Fx(head, V(0, 0.9f, 1.0f));
        return m.Finish(new Motion { Attack = AttackKind.Charge, Lunge = 0.08f, Bob = 0.015f, HeadLook = 6 }, 1.45f);
    }

    private static MonsterModel Sprout(string prefab, bool prime)
    {
        var m = new MonsterBuilder(prefab);
        Vector4 leaf = prime ? Rgb(0x3F7F2A) : Rgb(0x6CBF3A), stem = prime ? Rgb(0x5A4026) : Rgb(0x8A6A3A), thorn = prime ? Rgb(0xE8D8A0) : Rgb(0xF0E6B0),
            bud = prime ? Rgb(0xB0305A) : Rgb(0xF06A8A);
        MonsterBuilder.Both(s =>
        {
            var leg = m.Bone(s > 0 ? "LegL" : "LegR", Role.Leg, m.Rig, V(s * 0.22f, 0.45f, 0), s);
            m.Tube(leg, [V(s * 0.22f, 0.5f, 0), V(s * 0.3f, 0.2f, 0.04f), V(s * 0.38f, 0.03f, 0.12f)], [0.1f, 0.08f, 0.09f], stem, stem, 8);
            m.Blob(leg, V(s * 0.38f, 0.05f, 0.16f), V(0.14f, 0.05f, 0.18f), stem, stem, 8, 5);
        });
        var body = m.Bone("Body", Role.Body, m.Rig, V(0, 0.5f, 0));
        m.Lathe(body, V(0, 0.35f, 0), Vector3.UnitY, [new(0, 0), new(0.35f, 0.1f), new(0.48f, 0.45f), new(0.4f, 0.8f), new(0.2f, 1.0f), new(0, 1.05f)], 12, stem, leaf);
        for (var i = 0; i < (prime ? 14 : 9); i++)
        {
            var a = i * 2.4f;
            var y = 0.5f + (i % 4) * 0.18f;
            var d = V(MathF.Sin(a), 0.25f, MathF.Cos(a));
            m.Polish(body, () => m.Spike(body, V(0, y, 0) + d * 0.42f, d, 0.04f, prime ? 0.24f : 0.15f, thorn, Rgb(0xFFFFFF), 5));
        }
        var head = m.Bone("Head", Role.Head, body, V(0, 1.3f, 0));
        m.Eyes(head, V(0.15f, 1.12f, 0.36f), 0.075f, Rgb(0xFFFFF0), Black);
        for (var i = 0; i < 3; i++)
        {
            var a = (i - 1) * 0.8f;
            m.Slab(head, V(0, 1.35f, 0), V(MathF.Sin(a), 1.2f, -0.3f), V(MathF.Cos(a), 0, 0.2f),
                [new(0, -0.1f), new(0.25f, -0.14f), new(0.55f, 0), new(0.25f, 0.14f), new(0, 0.1f)], 0.03f, leaf, Rgb(0xA8E86A));
        }
        if (prime)
        {
            for (var i = 0; i < 7; i++)
            {
                var a = i * MathF.Tau / 7;
                m.Horn(head, V(MathF.Sin(a) * 0.22f, 1.33f, MathF.Cos(a) * 0.22f), V(MathF.Sin(a) * 0.4f, 1, MathF.Cos(a) * 0.4f), V(MathF.Sin(a), 0, MathF.Cos(a)),
                    0.38f, 0.05f, 0.8f, stem, thorn);
            }
        }
        else m.Blob(head, V(0, 1.5f, 0), V(0.12f, 0.14f, 0.12f), bud, Rgb(0xFFB0C0), 10, 7);
        var hand = V(0.68f, 0.7f, 0.12f);
        var throwing = 0;
        Both(s =>
        {
            var shoulder = V(s * 0.42f, 0.95f, 0);
            var arm = m.Bone(s > 0 ? "ArmL" : "ArmR", Role.Arm, body, shoulder, s);
            if (s > 0) throwing = arm;
            m.Tube(arm, [shoulder, V(s * 0.58f, 0.85f, 0.05f), hand with { X = hand.X * s }], [0.07f, 0.06f, 0.05f], stem, leaf, 8);
            m.Blob(arm, hand with { X = hand.X * s }, V(0.1f), leaf, leaf, 8, 6);
            m.Polish(arm, () =>
            {
                for (var i = 0; i < 3; i++) m.Spike(arm, V(s * (0.5f + i * 0.07f), 0.9f - i * 0.06f, 0.04f), V(0, 1, 0.3f), 0.025f, 0.1f, thorn, thorn, 4);
            });
        });
        m.Fx(throwing, hand + V(0, 0.12f, 0.05f));
        return m.Finish(new Motion { Attack = AttackKind.Throw, Strikes = [1.5f], Hold = 0.5f, Vigour = prime ? 0.9f : 1, HeadLook = 10 }, prime ? 2.1f : 1.5f);
    }

    // A thorny sprout that throws its brambles.
    private static MonsterModel Bramblet() => Sprout("Monster04", false);

    // Bramblet grown: darker, bigger thorns and a crown of them.
    private static MonsterModel BrambletPrime() => Sprout("Monster13", true);

    // An ice imp: cold blue hide over navy legs, a tall crest of ice shards, long pointed ears,
    // frost on the shoulders, icicle claws and a tail ending in a shard. The ice is deep blue
    // lit from within, so it reads as ice glowing cyan under the stage lights, not as white.
    private static MonsterModel Frostling()
    {
        var m = new MonsterBuilder("Monster05");
        Vector4 skin = Rgb(0x5E9ED4), belly = Rgb(0x8CC0E6), deep = Rgb(0x24457E), dark = Rgb(0x16284E);
        Vector4 ice = Rgb(0x2E8FC8), rime = Rgb(0xB8F4FF), light = Rgb(0x8AEAFF);
        var b = Biped(m, new BipedSpec { HipY = 0.45f, HipWidth = 0.15f, LegRadius = 0.1f, Torso = V(0.3f, 0.3f, 0.25f), ArmLength = 0.46f, ArmRadius = 0.07f,
            HeadSize = 0.3f, Skin = skin, Cloth = deep, Dark = dark, Eye = Rgb(0x4AD8F4), EyeGlow = 0.9f });
        m.Blob(b.Body, b.Chest + V(0, -0.02f, 0.12f), V(0.21f, 0.22f, 0.15f), belly, belly, 10, 7);
        // The crest: shards fanning up and back from the crown, the front ones tallest.
        for (var i = 0; i < 5; i++)
            m.Glow(b.Head, light, 0.35f, () => m.Gem(b.Head, b.HeadCentre + V(0, 0.2f, 0.02f - i * 0.07f), V(0, 1, -0.2f - i * 0.35f), 0.08f, 0.62f - i * 0.08f, ice, rime, 5));
        Both(s =>
        {
            m.Glow(b.Head, light, 0.35f, () => m.Gem(b.Head, b.HeadCentre + V(s * 0.13f, 0.22f, -0.02f), V(s * 0.6f, 1, -0.2f), 0.06f, 0.36f, ice, rime, 5));
            // Long ears swept up and out, the hide paling to rime at the points.
            m.Slab(b.Head, b.HeadCentre + V(s * 0.24f, 0.05f, 0), V(s, 0.55f, -0.2f), V(0, 1, 0),
                [new(0, -0.12f), new(0.5f, 0.08f), new(0.05f, 0.13f)], 0.05f, skin, rime);
            // Frost growing on the shoulders.
            var arm = s > 0 ? b.ArmL : b.ArmR;
            var shoulder = m.Pivot(arm);
            for (var k = 0; k < 2; k++)
                m.Glow(arm, light, 0.3f, () => m.Gem(arm, shoulder + V(s * 0.04f * k, 0.06f, -0.04f + k * 0.07f), V(s * (0.4f + 0.5f * k), 1, -0.3f + 0.3f * k), 0.05f, 0.26f - k * 0.06f, ice, rime, 4));
            // Icicle claws.
            var hand = s > 0 ? b.HandL : b.HandR;
            for (var k = -1; k <= 1; k++)
                m.Glow(arm, light, 0.45f, () => m.Gem(arm, hand + V(s * 0.03f + k * 0.035f, -0.05f, 0.04f), V(s * 0.2f + k * 0.3f, -1, 0.5f), 0.025f, 0.16f, ice, rime, 3));
        });
        // Shards down the back.
        for (var i = 0; i < 3; i++) m.Glow(b.Body, light, 0.3f, () => m.Gem(b.Body, b.Chest + V(0, 0.12f - i * 0.12f, -0.2f), V(0, 0.5f, -1), 0.06f, 0.24f - i * 0.03f, ice, rime, 4));
        // A tail that curls up behind, ending in a shard.
        var tailDirection = V(0.3f, 0.1f, -1);
        var tip = Tail(m, b.Body, b.Chest + V(0, -0.28f, -0.18f), tailDirection, 0.56f, 0.06f, 2, skin, deep, droop: 0.45f, curl: -0.25f);
        var tipEnd = m.Pivot(tip) + Vector3.Normalize(Vector3.Normalize(tailDirection) + V(-0.25f, 0.45f, 0)) * 0.28f;
        m.Glow(tip, light, 0.5f, () => m.Gem(tip, tipEnd, V(-0.2f, 1, -0.4f), 0.06f, 0.3f, ice, rime, 4));
        var jaw = m.Bone("Jaw", Role.Jaw, b.Head, b.HeadCentre + V(0, -0.12f, 0.15f));
        m.Blob(jaw, b.HeadCentre + V(0, -0.17f, 0.2f), V(0.09f, 0.04f, 0.055f), dark, dark, 8, 5);
        Both(s => m.Polish(jaw, () => m.Spike(jaw, b.HeadCentre + V(s * 0.045f, -0.15f, 0.25f), -Vector3.UnitY, 0.018f, 0.06f, Kit.White, Kit.White, 4)));
        m.Fx(jaw, b.HeadCentre + V(0, -0.12f, 0.32f));
        return m.Finish(new Motion { Attack = AttackKind.Bite, IdlePeriod = 1.8f, HeadLook = 14, TailSwing = 16 }, 1.75f);
    }

    // A shadow lion with a dusk-coloured mane and ember eyes.
    private static MonsterModel Duskmane()
    {
        var m = new MonsterBuilder("Monster06");
        Vector4 coat = Rgb(0x3C3450), mane = Rgb(0x7A3A6A), dusk = Rgb(0xF08A4A);
        var q = Quadruped(m, new QuadSpec { Length = 1.35f, Girth = 0.36f, Width = 0.34f, HipY = 0.75f, NeckUp = 0.28f, HeadSize = 0.3f, Snout = 0.2f,
            TailLength = 0.9f, TailRadius = 0.06f, Coat = coat, Belly = Rgb(0x58506E), Dark = Rgb(0x211C2C), Eye = dusk, Fierce = true });
        for (var i = 0; i < 14; i++)
        {
            var a = i * MathF.Tau / 14;
            // The ring starts straight up at i = 0 and points straight down at i = 7. The -0.5
            // sweeps the tips backwards.
            var d = V(MathF.Sin(a), MathF.Cos(a), -0.5f);
            // Only X and Y of the direction move the root, which keeps all roots in one plane just
            // behind the head's centre.
            m.Spike(q.Head, q.HeadCentre + V(0, 0, -0.08f) + V(d.X, d.Y, 0) * 0.22f, d, 0.12f, 0.3f, mane, Mix(mane, dusk, 0.6f));
        }
        Both(s => m.Spike(q.Head, q.HeadCentre + V(s * 0.2f, 0.25f, 0), V(s * 0.3f, 1, 0), 0.07f, 0.14f, coat, coat));
        // Placed from the tail tip's own pivot, so the tuft stays on the end if the tail's length
        // or lift changes.
        m.Blob(q.TailTip, m.Pivot(q.TailTip) + V(0, -0.08f, -0.26f), V(0.09f, 0.09f, 0.12f), mane, dusk, 8, 6);
        m.Fx(q.Jaw, q.Mouth);
        return m.Finish(new Motion { HeadLook = 10, TailSwing = 18 });
    }

    // A sea turtle carrying a reef of coral and shells on its back.
    private static MonsterModel Pelagor()
    {
        var m = new MonsterBuilder("Monster07");
        Vector4 skin = Rgb(0x5FA38E), shell = Rgb(0x2F6B6A), rim = Rgb(0xC8B078);
        var body = m.Bone("Body", Role.Body, m.Rig, V(0, 0.45f, 0));
        m.Lathe(body, V(0, 0.3f, 0), Vector3.UnitY, [new(0, 0), new(0.7f, 0.02f), new(0.78f, 0.12f), new(0.7f, 0.35f), new(0.45f, 0.6f), new(0, 0.7f)], 10, rim, shell, true);
        var reef = Rgb(0xFF7A6A);
        // The reef grows on the dome: each piece stands on the shell's surface at its radius.
        for (var i = 0; i < 15; i++)
        {
            var a = i * 2.4f;
            var r = 0.12f + (i % 5) * 0.11f;
            var y = 0.3f + 0.7f * MathF.Sqrt(MathF.Max(0, 1 - r * r / 0.5625f)) - 0.03f;
            var root = V(MathF.Sin(a) * r, y, MathF.Cos(a) * r);
            var outward = V(MathF.Sin(a) * r * 0.8f, 1, MathF.Cos(a) * r * 0.8f);
            switch (i % 4)
            {
                case 0: m.Gem(body, root, outward, 0.07f, 0.4f, reef, Rgb(0xFFD0A0), 5); break;
                case 1: m.Horn(body, root, outward, V(MathF.Sin(a + 1), 0, MathF.Cos(a + 1)), 0.38f, 0.05f, 1.4f, Rgb(0xE85A9A), Rgb(0xFFC0E0)); break;
                case 2: m.Blob(body, root, V(0.12f, 0.07f, 0.12f), Rgb(0xF0E0C0), Rgb(0xFFFFFF), 8, 5); break;
                default: m.Lathe(body, root, outward, [new(0, 0), new(0.04f, 0.02f), new(0.03f, 0.18f), new(0.09f, 0.26f), new(0, 0.24f)], 7, Rgb(0xF0A040), Rgb(0xFFE070), true); break;
            }
        }
        foreach (var (x, z, n) in (ReadOnlySpan<(float, float, string)>)[(1, 1, "LegFL"), (-1, 1, "LegFR"), (1, -1, "LegBL"), (-1, -1, "LegBR")])
        {
            var hip = V(x * 0.55f, 0.3f, z * 0.4f);
            var leg = m.Bone(n, Role.Leg, m.Rig, hip, (int)(x * z));
            var length = z > 0 ? 0.34f : 0.24f;
            // A stout shoulder under the shell's rim carries the flipper, so it grows out of the body.
            var root = hip + V(-x * 0.12f, 0.06f, -z * 0.05f);
            m.Limb(leg, root, hip + V(x * 0.12f, -0.04f, z * 0.06f), 0.13f, 0.1f, skin, skin);
            m.Pod(leg, hip + V(x * length * 0.75f, -0.06f, z * 0.12f), V(x, -0.12f, z * 0.5f), V(0.07f, length, 0.16f), skin, Rgb(0x3F7F6A));
        }
        var head = m.Bone("Head", Role.Head, body, V(0, 0.45f, 0.65f));
        m.Limb(head, V(0, 0.42f, 0.6f), V(0, 0.55f, 0.95f), 0.17f, 0.15f, skin, skin);
        m.Blob(head, V(0, 0.6f, 1.02f), V(0.2f, 0.17f, 0.22f), skin, skin);
        m.Eyes(head, V(0.12f, 0.66f, 1.14f), 0.05f, Rgb(0xFFFFE0), Black);
        Tail(m, body, V(0, 0.4f, -0.7f), V(0, -0.2f, -1), 0.3f, 0.07f, 1, skin, skin);
        m.Fx(head, V(0, 0.56f, 1.22f));
        return m.Finish(new Motion { Bob = 0.015f, HeadLook = 12, IdlePeriod = 3.2f, Vigour = 0.7f }, 1.35f);
    }

    // A fire wolf: charcoal fur, a blazing ridge and glowing claws.
    private static MonsterModel Emberclaw()
    {
        var m = new MonsterBuilder("Monster08");
        Vector4 fur = Rgb(0x4A2E2A), fire = Rgb(0xFF6A1A), hot = Rgb(0xFFD24A);
        var q = Quadruped(m, new QuadSpec { Length = 1.4f, Girth = 0.3f, Width = 0.28f, HipY = 0.8f, NeckUp = 0.3f, NeckForward = 0.25f, HeadSize = 0.24f,
            Snout = 0.34f, LegRadius = 0.09f, TailLength = 0.85f, TailLift = 0.45f, Coat = fur, Belly = Rgb(0x6A4438), Dark = Rgb(0x1E1414), Eye = hot, Fierce = true });
        m.Glow(q.Body, fire, 0.75f, () =>
        {
            for (var i = 0; i < 6; i++) m.Spike(q.Body, q.BodyCentre + V(0, 0.22f, 0.45f - i * 0.18f), V(0, 1, -0.5f), 0.1f, 0.36f - i * 0.025f, fire, hot, 5);
        });
        Both(s => m.Spike(q.Head, q.HeadCentre + V(s * 0.14f, 0.18f, -0.05f), V(s * 0.3f, 1, -0.2f), 0.07f, 0.2f, fur, fire, 4));
        // A mane of flame licking back from the neck.
        m.Glow(q.Head, fire, 0.7f, () =>
        {
            for (var i = 0; i < 7; i++)
            {
                var a = (i - 3) * 0.45f;
                m.Spike(q.Head, q.HeadCentre + V(MathF.Sin(a) * 0.17f, 0.02f + MathF.Cos(a) * 0.06f, -0.2f), V(MathF.Sin(a) * 0.7f, 0.7f, -1), 0.075f, 0.3f, fire, hot, 5);
            }
        });
        for (var i = 0; i < 4; i++)
        {
            var hip = q.Hips[i];
            foreach (var c in (ReadOnlySpan<float>)[-0.05f, 0, 0.05f])
                m.Glow(q.Legs[i], hot, 0.8f, () => m.Spike(q.Legs[i], V(hip.X + c, 0.05f, hip.Z + 0.14f), V(0, -0.2f, 1), 0.03f, 0.12f, fire, hot, 4));
        }
        m.Glow(q.TailTip, fire, 0.85f, () => m.Spike(q.TailTip, m.Pivot(q.TailTip) + V(0, 0, -0.2f), V(0, 0.6f, -1), 0.1f, 0.42f, fire, hot, 5));
        m.Fx(q.Jaw, q.Mouth);
        return m.Finish(new Motion { TailSwing = 20, HeadLook = 10, IdlePeriod = 2.0f });
    }

    // A ram whose horns spiral back, one of them split.
    private static MonsterModel Rivenhorn()
    {
        var m = new MonsterBuilder("Monster09");
        Vector4 wool = Rgb(0xE8DCC0), face = Rgb(0x5A4A3A), horn = Rgb(0xB8A078);
        // This plan has no jaw, so the face and the effect anchor below hang on the head bone
        // instead.
        var q = Quadruped(m, new QuadSpec { Length = 1.3f, Girth = 0.42f, Width = 0.4f, HipY = 0.68f, NeckUp = 0.22f, NeckForward = 0.25f, HeadSize = 0.24f,
            Snout = 0.2f, LegRadius = 0.09f, TailLength = 0.2f, TailBones = 1, Coat = wool, Belly = Rgb(0xD0C4A8), Dark = face, Eye = Rgb(0xF0C040), Jaw = false });
        for (var i = 0; i < 10; i++)
        {
            var a = i * 2.3f;
            // The tufts advance evenly along the back from z -0.5 to 0.4, while the sine swings
            // them from side to side and the height cycles through 0.15, 0.23 and 0.31, so the
            // fleece looks uneven.
            m.Blob(q.Body, q.BodyCentre + V(MathF.Sin(a) * 0.28f, 0.15f + (i % 3) * 0.08f, -0.5f + i * 0.1f), V(0.18f), wool, Rgb(0xFFFAEE), 8, 6);
        }
        m.Blob(q.Head, q.HeadCentre + V(0, 0, 0.18f), V(0.19f, 0.2f, 0.22f), face, face);
        Both(s =>
        {
            // A curl of 3.6 radians is about 206 degrees: the horn starts up and back, then bends
            // past a half turn down and forward.
            m.Horn(q.Head, q.HeadCentre + V(s * 0.16f, 0.14f, 0), V(s * 0.5f, 0.6f, -0.6f), V(0, -0.6f, 1f), 0.7f, 0.1f, 3.6f, horn, Rgb(0xF0E6C8));
            // Only the right side gets this second, shorter prong, which makes that horn the split
            // one.
            if (s < 0) m.Horn(q.Head, q.HeadCentre + V(s * 0.2f, 0.22f, 0.02f), V(s * 0.3f, 1, 0.3f), V(0, 0, 1), 0.3f, 0.05f, 0.6f, horn, Rgb(0xF0E6C8));
        });
        m.Fx(q.Head, q.HeadCentre + V(0, 0.1f, 0.35f));
        return m.Finish(new Motion { Attack = AttackKind.Charge, Lunge = 0.1f, HeadLook = 6 });
    }

    // A crystal serpent: faceted violet coils and a crest of shining shards.
    private static MonsterModel Glimmerfang()
    {
        var m = new MonsterBuilder("Monster10");
        Vector4 back = Rgb(0x6A4AC8), belly = Rgb(0xB8A8F0), shard = Rgb(0x7FF0FF);
        var body = m.Bone("Body", Role.Body, m.Rig, V(0, 0.3f, 0));
        var neck = Coil(m, body, 0.75f, 0.2f, 1.6f, 0.5f, back, belly, true);
        for (var i = 0; i < 10; i++)
        {
            var a = i * 0.55f + 0.4f;
            var r = 0.72f * (1 - 0.45f * i / 16f);
            m.Gem(body, V(MathF.Sin(a) * r, 0.42f + i * 0.02f, MathF.Cos(a) * r), V(0, 1, 0), 0.06f, 0.22f, back, shard, 4);
        }
        // A knuckle where the coil turns up into the neck, so the bend reads as one body.
        m.Pod(body, neck + V(0, 0.02f, 0), Vector3.UnitY, V(0.21f, 0.2f, 0.21f), back, back, true);
        var head = m.Bone("Head", Role.Head, body, neck);
        var top = neck + V(0, 0.75f, 0.25f);
        m.Tube(head, [neck, neck + V(0, 0.4f, -0.05f), top], [0.2f, 0.18f, 0.16f], back, back, 10, 1, true);
        m.Pod(head, top + V(0, 0.05f, 0.15f), Vector3.UnitZ, V(0.2f, 0.3f, 0.14f), back, belly, true);
        m.Eyes(head, top + V(0.12f, 0.12f, 0.28f), 0.05f, shard, Black, top.X);
        for (var i = 0; i < 4; i++) m.Gem(head, top + V(0, 0.12f, -0.05f - i * 0.1f), V(0, 1, -0.8f), 0.05f, 0.3f - i * 0.05f, back, shard, 4);
        var jaw = m.Bone("Jaw", Role.Jaw, head, top + V(0, -0.08f, 0));
        m.Pod(jaw, top + V(0, -0.1f, 0.2f), Vector3.UnitZ, V(0.15f, 0.25f, 0.06f), belly, belly, true);
        Both(s => m.Spike(jaw, top + V(s * 0.06f, -0.04f, 0.36f), V(0, -1, 0.2f), 0.025f, 0.1f, Kit.White, Kit.White, 4));
        m.Fx(jaw, top + V(0, -0.05f, 0.45f));
        return m.Finish(new Motion { HeadLook = 14 });
    }

    // A scarecrow on its pole: a carved pumpkin head lit from within under a tilted hat, a ragged
    // moss-green coat with a rust patch and a rope belt, straw at the collar and cuffs, torn
    // sleeves hanging from the crossbar and briars wound along it. The lantern face is what the
    // eye finds first, in any light.
    private static MonsterModel Thornwick()
    {
        var m = new MonsterBuilder("Monster11");
        Vector4 wood = Rgb(0x6A4A2E), straw = Rgb(0xD8B860), coat = Rgb(0x3A4A24), coatLight = Rgb(0x62743A), briar = Rgb(0x2E3A18),
            hat = Rgb(0x2A2230), patch = Rgb(0x8A3A1E), pumpkin = Rgb(0xD8701A), rib = Rgb(0x9A4410);
        // The carving keeps a deep orange so that with its own light it reads as candle-light, not white.
        Vector4 candle = Rgb(0xE08A1A), flame = Rgb(0xFFB040);
        var pole = m.Bone("Pole", Role.Fixed, m.Rig, V(0, 0, 0));
        m.Limb(pole, V(0, 0.02f, 0), V(0, 0.9f, 0), 0.06f, 0.06f, wood, wood, 6);
        m.Lathe(pole, V(0, 0, 0), Vector3.UnitY, [new(0, 0), new(0.3f, 0), new(0.25f, 0.06f), new(0, 0.08f)], 8, Rgb(0x3A2A1E), Rgb(0x4A3A2A));
        var body = m.Bone("Body", Role.Body, m.Rig, V(0, 0.8f, 0));
        m.Lathe(body, V(0, 0.6f, 0), Vector3.UnitY, [new(0, 0), new(0.32f, 0.02f), new(0.26f, 0.35f), new(0.32f, 0.7f), new(0.18f, 0.85f), new(0, 0.9f)], 9, coat, coatLight, true);
        // Straw sticking out under the hem and at the collar.
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8;
            m.Spike(body, V(MathF.Sin(a) * 0.27f, 0.62f, MathF.Cos(a) * 0.27f), V(MathF.Sin(a) * 0.3f, -1, MathF.Cos(a) * 0.3f), 0.04f, 0.2f, straw, Rgb(0xF0D890), 4);
            m.Spike(body, V(MathF.Sin(a + 0.4f) * 0.14f, 1.46f, MathF.Cos(a + 0.4f) * 0.14f), V(MathF.Sin(a + 0.4f), 0.5f, MathF.Cos(a + 0.4f)), 0.03f, 0.14f, straw, Rgb(0xF0D890), 4);
        }
        m.Lathe(body, V(0, 0.96f, 0), Vector3.UnitY, [new(0, 0), new(0.3f, 0), new(0.31f, 0.03f), new(0.3f, 0.06f), new(0, 0.06f)], 9, Rgb(0x6A5030), Rgb(0x8A6A40), true);
        m.Slab(body, V(0.1f, 1.16f, 0.27f), V(1, 0, -0.2f), V(0, 1, 0.15f), [new(-0.08f, -0.07f), new(0.07f, -0.09f), new(0.09f, 0.06f), new(-0.06f, 0.08f)], 0.03f, patch, patch);
        var head = m.Bone("Head", Role.Head, body, V(0, 1.5f, 0));
        // The pumpkin: ribbed lobes round a core, a shade darker in the grooves.
        var hc = V(0, 1.68f, 0);
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.Tau / 6 + MathF.PI / 6;
            m.Blob(head, hc + V(MathF.Sin(a) * 0.11f, 0, MathF.Cos(a) * 0.11f), V(0.165f, 0.21f, 0.165f), rib, pumpkin, 8, 5);
        }
        // A carved face of triangle eyes and a jagged grin.
        m.Glow(head, flame, 0.85f, () =>
        {
            Both(s => m.Slab(head, hc + V(s * 0.1f, 0.05f, 0.255f), V(1, 0, s * -0.35f), V(0, 1, 0), [new(-0.065f, -0.04f), new(0.065f, -0.04f), new(s * 0.018f, 0.06f)], 0.03f, flame, candle));
            m.Slab(head, hc + V(0, -0.085f, 0.265f), V(1, 0, 0), V(0, 1, 0.1f),
                [new(-0.13f, 0.02f), new(-0.07f, -0.005f), new(-0.035f, 0.025f), new(0, -0.005f), new(0.035f, 0.025f), new(0.07f, -0.005f), new(0.13f, 0.02f),
                 new(0.08f, -0.045f), new(0, -0.06f), new(-0.08f, -0.045f)], 0.03f, flame, candle);
        });
        // A tall hat tipped to one side, with a rust band.
        var tilt = Vector3.Normalize(V(-0.2f, 1, -0.1f));
        m.Lathe(head, hc + V(0, 0.16f, 0), tilt, [new(0, 0), new(0.4f, 0), new(0.37f, 0.03f), new(0.18f, 0.05f), new(0.16f, 0.35f), new(0.02f, 0.52f), new(0, 0.5f)], 10, hat, Rgb(0x4A3A4A), true);
        m.Lathe(head, hc + V(0, 0.16f, 0) + tilt * 0.05f, tilt, [new(0, 0), new(0.185f, 0), new(0.175f, 0.07f), new(0, 0.07f)], 10, patch, patch, true);
        Both(s =>
        {
            var arm = m.Bone(s > 0 ? "ArmL" : "ArmR", Role.Arm, body, V(s * 0.22f, 1.35f, 0), s);
            m.Limb(arm, V(s * 0.2f, 1.38f, 0), V(s * 1.0f, 1.3f, 0.05f), 0.05f, 0.04f, wood, wood, 6);
            // Torn sleeves hanging from the crossbar.
            for (var i = 0; i < 3; i++)
            {
                var x = s * (0.3f + i * 0.17f);
                m.Slab(arm, V(x, 1.37f - i * 0.01f, 0.01f), V(1, 0, 0), V(0, -1, 0.1f), [new(-0.1f, 0), new(0.1f, 0), new(0.04f, 0.36f - i * 0.07f), new(-0.03f, 0.27f - i * 0.06f)], 0.02f, coatLight, coat);
            }
            m.Tube(arm, [V(s * 0.3f, 1.42f, 0.05f), V(s * 0.5f, 1.28f, -0.05f), V(s * 0.7f, 1.42f, 0.05f), V(s * 0.9f, 1.28f, -0.05f)], [0.02f, 0.02f, 0.02f, 0.01f], briar, briar, 5);
            for (var i = 0; i < 5; i++) m.Spike(arm, V(s * (1.0f + i * 0.02f), 1.3f, 0.05f), V(s, i - 2f, 0.4f), 0.025f, 0.17f, straw, Rgb(0xF0D890), 4);
            for (var i = 0; i < 3; i++) m.Spike(arm, V(s * (0.45f + i * 0.2f), 1.36f, 0.02f), V(0, 1, 0.2f), 0.018f, 0.08f, briar, Rgb(0x8A9A4A), 4);
        });
        m.Fx(body, V(0, 1.2f, 0.3f));
        return m.Finish(new Motion { Attack = AttackKind.Swipe, HeadLook = 16, Bob = 0.02f, IdlePeriod = 3.0f });
    }
}
