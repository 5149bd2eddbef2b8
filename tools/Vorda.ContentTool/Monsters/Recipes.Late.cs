using System.Numerics;
using static Vorda.ContentTool.Monsters.Kit;

namespace Vorda.ContentTool.Monsters;

internal static partial class Recipes
{
    /// <summary>
    /// Shortens the calls below. The part receives the side as a sign, positive for left, and the
    /// recipes multiply x by it to mirror a shape.
    /// </summary>
    private static void Both(Action<int> part) => MonsterBuilder.Both(part);

    // A phoenix knight: crimson plate with gold trim over a crested helm, great pauldrons and
    // greaves, a longsword whose fuller burns, and wings of flame that shed glowing embers.
    private static MonsterModel Ashvane()
    {
        var m = new MonsterBuilder("Monster12");
        Vector4 armour = Rgb(0xB8322A), bright = Rgb(0xD8503A), deep = Rgb(0x6A1A16), gold = Rgb(0xE8B84A), steel = Rgb(0xD8DCE4);
        Vector4 flame = Rgb(0xFF8A2A), hot = Rgb(0xFFE07A), blaze = Rgb(0xD8401A), mail = Rgb(0x5A4C50);
        // Dark mail under the plates, so crimson and gold read as armour.
        var b = Biped(m, new BipedSpec { HipY = 0.8f, HipWidth = 0.18f, LegRadius = 0.14f, Torso = V(0.32f, 0.36f, 0.25f), ArmRadius = 0.12f, HeadSize = 0.19f,
            Skin = mail, Cloth = armour, Dark = Rgb(0x4A1A16), Eye = hot, Eyes = false });
        // A breastplate that swells over the chest and narrows to the waist, a plated skirt.
        m.Polish(b.Body, () => m.Lathe(b.Body, b.Chest + V(0, -0.42f, 0.01f), Vector3.UnitY,
            [new(0, 0), new(0.24f, 0), new(0.3f, 0.3f), new(0.4f, 0.6f), new(0.24f, 0.8f), new(0, 0.82f)], 8, armour, bright, true));
        m.Lathe(b.Body, V(0, 0.56f, 0), Vector3.UnitY, [new(0, 0), new(0.34f, 0), new(0.26f, 0.3f), new(0, 0.32f)], 8, deep, armour, true);
        m.Glow(b.Body, flame, 0.6f, () => m.Gem(b.Body, b.Chest + V(0, 0.05f, 0.36f), V(0, 0, 1), 0.08f, 0.08f, flame, hot, 6));
        // Layered pauldrons with a gold rim.
        Both(s =>
        {
            var at = V(s * 0.36f, b.ShoulderY + 0.06f, 0);
            m.Polish(b.Body, () =>
            {
                m.Pod(b.Body, at, V(s, 0.5f, 0), V(0.2f, 0.16f, 0.21f), armour, bright);
                m.Blob(b.Body, at + V(s * 0.06f, -0.12f, 0), V(0.17f, 0.07f, 0.18f), gold, gold, 10, 5);
                m.Spike(b.Body, at + V(s * 0.06f, 0.1f, 0), V(s * 0.4f, 1, -0.2f), 0.05f, 0.17f, gold, hot, 4);
            });
        });
        // Gold vambraces; greaves with knee cops.
        Both(s =>
        {
            var arm = s > 0 ? b.ArmL : b.ArmR;
            var hand = s > 0 ? b.HandL : b.HandR;
            var elbow = m.Pivot(arm) + V(s * 0.1f, -0.325f, -0.02f);
            m.Polish(arm, () =>
            {
                m.Limb(arm, Vector3.Lerp(elbow, hand, 0.1f), Vector3.Lerp(elbow, hand, 0.85f), 0.14f, 0.12f, gold, gold, 8);
                m.Blob(arm, hand, V(0.17f), gold, Rgb(0xFFE8A0), 10, 6);
            });
            var leg = s > 0 ? b.LegL : b.LegR;
            var knee = V(s * 0.189f, 0.4f, 0.05f);
            m.Polish(leg, () =>
            {
                m.Limb(leg, knee + V(0, -0.04f, 0), V(s * 0.198f, 0.12f, 0.03f), 0.17f, 0.15f, armour, bright, 8);
                m.Blob(leg, knee + V(0, 0, 0.06f), V(0.12f, 0.11f, 0.1f), gold, gold, 8, 5);
            });
        });
        // A closed crimson helm: a dome down to the brow, a visor over the face with a gold nose
        // guard and a slit where the eyes burn; the crest of flame grows out of it.
        var hc = b.HeadCentre;
        m.Polish(b.Head, () =>
        {
            m.Lathe(b.Head, hc + V(0, 0.07f, 0), Vector3.UnitY, [new(0, 0), new(0.215f, 0), new(0.22f, 0.05f), new(0.19f, 0.14f), new(0.1f, 0.2f), new(0, 0.21f)], 10, armour, bright, true);
            m.Rock(b.Head, hc + V(0, -0.04f, 0.04f), Vector3.UnitY, V(0.19f, 0.16f, 0.18f), deep, armour, 0.5f);
            m.Box(b.Head, hc + V(0, -0.02f, 0.215f), V(0.02f, 0.08f, 0.02f), gold, gold);
        });
        m.Glow(b.Head, hot, 1f, () => m.Blob(b.Head, hc + V(0, 0.03f, 0.215f), V(0.14f, 0.024f, 0.03f), flame, hot, 10, 4));
        for (var i = 0; i < 5; i++)
            m.Glow(b.Head, flame, 0.35f, () => m.Spike(b.Head, hc + V(0, 0.18f, -0.02f - i * 0.06f), V(0, 1, -0.6f - i * 0.3f), 0.05f, 0.34f - i * 0.04f, flame, hot, 5));

        // Wings of flame: tongues of fire fanned from each shoulder blade, deep red at the root
        // and burning orange at the tips, with glowing embers caught among them.
        foreach (var s in (ReadOnlySpan<int>)[1, -1])
        {
            var root = V(s * 0.12f, b.ShoulderY, -0.2f);
            var wing = m.Bone(s > 0 ? "WingL" : "WingR", Role.Wing, b.Body, root, s);
            m.Glow(wing, Rgb(0xFF5A10), 0.35f, () =>
            {
                for (var i = 0; i < 5; i++)
                {
                    var a = 0.3f + i * 0.3f;
                    var d = Vector3.Normalize(V(s * MathF.Sin(a), MathF.Cos(a), -0.45f));
                    var length = 1.0f - MathF.Abs(i - 1.5f) * 0.12f;
                    // Each tongue swells past its root and licks upward at the tip.
                    var tip = root + d * length + V(0, 0.3f, 0);
                    m.Tube(wing, [root, root + d * length * 0.35f, root + d * length * 0.7f + V(0, 0.1f, 0), tip], [0.1f, 0.14f, 0.09f, 0], blaze, flame, 6);
                }
            });
            m.Glow(wing, hot, 0.9f, () =>
            {
                for (var i = 0; i < 3; i++)
                {
                    var a = 0.38f + i * 0.52f;
                    var d = Vector3.Normalize(V(s * MathF.Sin(a), MathF.Cos(a), -0.45f));
                    m.Gem(wing, root + d * 0.7f + V(0, 0.16f, 0), V(s * 0.3f, 1, 0), 0.035f, 0.09f, flame, hot, 4);
                }
            });
        }

        // A longsword held up and out from the body, so its length shows: a leather grip, a
        // broad gold crossguard, a flat steel blade with a fuller that burns.
        var up = Vector3.Normalize(V(0.5f, 0.8f, 0.2f));
        var across = Vector3.Normalize(Vector3.Cross(up, Vector3.UnitZ));
        m.Limb(b.ArmL, b.HandL - up * 0.14f, b.HandL + up * 0.05f, 0.032f, 0.032f, Rgb(0x3A2418), Rgb(0x3A2418), 6);
        m.Polish(b.ArmL, () =>
        {
            m.Blob(b.ArmL, b.HandL - up * 0.16f, V(0.045f), gold, gold, 8, 5);
            m.Limb(b.ArmL, b.HandL + up * 0.06f - across * 0.2f, b.HandL + up * 0.06f + across * 0.2f, 0.035f, 0.035f, gold, gold, 6);
            m.Slab(b.ArmL, b.HandL + up * 0.07f, up, across, [new(0, -0.065f), new(0.85f, -0.05f), new(1.02f, 0), new(0.85f, 0.05f), new(0, 0.065f)], 0.04f, steel, Rgb(0xFFFFFF));
        });
        m.Glow(b.ArmL, flame, 0.8f, () =>
        {
            Both(t => m.Gem(b.ArmL, b.HandL + up * 0.06f + across * t * 0.22f, across * t, 0.04f, 0.06f, flame, hot, 4));
            m.Slab(b.ArmL, b.HandL + up * 0.1f, up, across, [new(0, -0.018f), new(0.7f, -0.014f), new(0.78f, 0), new(0.7f, 0.014f), new(0, 0.018f)], 0.062f, flame, hot);
        });
        m.Fx(b.ArmL, b.HandL + up * 0.85f);
        return m.Finish(new Motion { Attack = AttackKind.Swipe, WingFlap = 10 }, 2.1f);
    }

    // A moth queen: a furred body, huge dusky wings with eye spots, feathered antennae; she hovers.
    private static MonsterModel Noctyra()
    {
        var m = new MonsterBuilder("Monster14");
        Vector4 fur = Rgb(0xD8C8E8), wing = Rgb(0x6A4A9A), edge = Rgb(0xE8D8A8), eye = Rgb(0x9AE0FF);
        // The body hangs from the rig, and with Hover set the idle clip lifts the rig, so the
        // whole moth floats without legs to plant.
        var body = m.Bone("Body", Role.Body, m.Rig, V(0, 1.0f, 0));
        m.Pod(body, V(0, 0.85f, -0.05f), V(0, 1, -0.3f), V(0.2f, 0.5f, 0.2f), Rgb(0x8A7AA8), fur);
        m.Blob(body, V(0, 1.25f, 0.05f), V(0.26f, 0.22f, 0.24f), fur, Kit.White);
        var head = m.Bone("Head", Role.Head, body, V(0, 1.4f, 0.08f));
        m.Blob(head, V(0, 1.52f, 0.14f), V(0.17f), fur, fur);
        m.Eyes(head, V(0.1f, 1.55f, 0.26f), 0.07f, eye, Rgb(0x1A2A4A));
        Both(s =>
        {
            m.Tube(head, [V(s * 0.06f, 1.66f, 0.15f), V(s * 0.2f, 1.9f, 0.25f), V(s * 0.35f, 2.0f, 0.2f)], [0.015f, 0.015f, 0.01f], edge, edge, 5);
            // The feather starts at the middle point of the antenna tube, so moving that point
            // means moving this one too.
            m.Slab(head, V(s * 0.2f, 1.9f, 0.24f), V(s * 0.6f, 0.5f, -0.1f), V(0, 0, 1), [new(-0.05f, 0), new(0.1f, -0.06f), new(0.25f, 0), new(0.1f, 0.06f)], 0.01f, edge, fur);
        });
        // The returned wing bones are kept so the eye spots can be attached to them and flap with
        // the membrane.
        var (left, right) = Wings(m, body, V(0.12f, 1.2f, -0.1f), 1.15f, MothWing, wing, Rgb(0x3A2A5A), edge, 0.3f, 0.15f, spar: false);
        foreach (var (w, s) in (ReadOnlySpan<(int, int)>)[(left, 1), (right, -1)])
        {
            m.Blob(w, V(s * 0.7f, 1.5f, -0.35f), V(0.13f, 0.13f, 0.04f), edge, edge, 10, 5);
            // Both spots are equally thick, so the 0.02 step forward is what makes the blue centre
            // stand out in front of the pale ring.
            m.Blob(w, V(s * 0.7f, 1.5f, -0.33f), V(0.07f, 0.07f, 0.04f), eye, eye, 8, 5);
        }
        Both(s =>
        {
            // The side passed as the last argument is what Motion uses to mirror the pose: in a
            // Shriek the arms roll outwards by side * 30 degrees in the wind-up.
            var arm = m.Bone(s > 0 ? "ArmL" : "ArmR", Role.Arm, body, V(s * 0.18f, 1.15f, 0.15f), s);
            m.Limb(arm, V(s * 0.18f, 1.15f, 0.15f), V(s * 0.3f, 0.85f, 0.3f), 0.03f, 0.02f, Rgb(0x5A4A7A), fur, 6);
        });
        m.Fx(head, V(0, 1.45f, 0.35f));
        // Two beats in a 2 second idle period give one wing beat a second, swinging 22 degrees to
        // either side. FlapRate is whole so the loop closes.
        return m.Finish(new Motion { Hover = true, Bob = 0.12f, Attack = AttackKind.Shriek, WingFlap = 22, FlapRate = 2, IdlePeriod = 2.0f });
    }

    // A hawk spirit: steel-blue plumage over a pale breast, storm-dark wings whose flight
    // feathers carry a light of wind along their edges, fierce gold eyes under a dark brow, a
    // hooked golden beak and a fanned tail.
    private static MonsterModel Galeborn()
    {
        var m = new MonsterBuilder("Monster15");
        Vector4 plume = Rgb(0x2E62A4), crown = Rgb(0x4A86C8), breast = Rgb(0xCCDCEC), storm = Rgb(0x1C2A50), beak = Rgb(0xF0B030), talon = Rgb(0x2A2224);
        // Wind-light: a deep teal lifted by its own cold light, so it reads as a glow, not as white.
        Vector4 wind = Rgb(0x2A9CC8), windLight = Rgb(0x6AD8FF);
        MonsterBuilder.Both(s =>
        {
            var leg = m.Bone(s > 0 ? "LegL" : "LegR", Role.Leg, m.Rig, V(s * 0.15f, 0.55f, 0), s);
            m.Limb(leg, V(s * 0.15f, 0.55f, 0), V(s * 0.17f, 0.05f, 0.05f), 0.05f, 0.04f, beak, beak, 6);
            for (var t = -1; t <= 1; t++) m.Polish(leg, () => m.Spike(leg, V(s * 0.17f, 0.04f, 0.05f), V(t * 0.5f, -0.1f, 1), 0.025f, 0.16f, beak, talon, 4));
        });
        var body = m.Bone("Body", Role.Body, m.Rig, V(0, 0.6f, 0));
        m.Pod(body, V(0, 0.95f, -0.05f), V(0, 1, -0.35f), V(0.28f, 0.5f, 0.27f), plume, crown);
        m.Blob(body, V(0, 1.02f, 0.1f), V(0.21f, 0.32f, 0.16f), Mix(breast, plume, 0.6f), breast, 10, 7);
        var head = m.Bone("Head", Role.Head, body, V(0, 1.35f, 0.1f));
        m.Blob(head, V(0, 1.55f, 0.12f), V(0.2f, 0.19f, 0.2f), breast, crown);
        m.Horn(head, V(0, 1.56f, 0.27f), V(0, -0.05f, 1), V(0, -1, 0), 0.27f, 0.075f, 1.4f, beak, Rgb(0x6A4A18));
        m.Eyes(head, V(0.12f, 1.6f, 0.22f), 0.045f, beak, Black, glow: 0.8f);
        // A heavy brow over each eye gives the hawk its glare.
        Both(s => m.Pod(head, V(s * 0.11f, 1.668f, 0.235f), V(s, 0.45f, -0.25f), V(0.022f, 0.08f, 0.025f), storm, storm));
        for (var i = 0; i < 3; i++)
            m.Glow(head, windLight, 0.25f, () => m.Spike(head, V(0, 1.66f, 0.02f - i * 0.07f), V(0, 0.5f, -1), 0.045f, 0.3f - i * 0.04f, plume, wind, 4));
        var (wingL, wingR) = Wings(m, body, V(0.22f, 1.2f, -0.1f), 1.15f, FeatherWing, plume, storm, crown, 0.5f, 0.45f);
        // Flight feathers along each wing's trailing edge, edged with wind-light.
        foreach (var (wing, s) in (ReadOnlySpan<(int, int)>)[(wingL, 1), (wingR, -1)])
            m.Glow(wing, windLight, 0.22f, () => FlightFeathers(m, wing, s, 1.15f, 0.34f, 0.03f, 0.08f, 0.07f, storm, wind, 0.5f, 0.45f, V(0, 1, -0.35f)));
        for (var i = 0; i < 5; i++)
            m.Glow(body, windLight, 0.2f, () => m.Slab(body, V(0, 0.62f, -0.3f), V((i - 2) * 0.25f, -0.5f, -1), V(1, 0, 0),
                [new(0, -0.04f), new(0.4f, -0.07f), new(0.45f, 0), new(0.4f, 0.07f), new(0, 0.04f)], 0.02f, plume, wind));
        m.Fx(head, V(0, 1.5f, 0.45f));
        return m.Finish(new Motion { Attack = AttackKind.Shriek, WingFlap = 12, HeadLook = 16 });
    }

    // A cave troll: hunched, grey-green, with a heavy underbite, tusks and long knuckle-dragging arms.
    private static MonsterModel Stonejaw()
    {
        var m = new MonsterBuilder("Monster16");
        Vector4 skin = Rgb(0x7A8A72), dark = Rgb(0x4A5A46), tusk = Rgb(0xF0E8D0), rag = Rgb(0x6A5036);
        var b = Biped(m, new BipedSpec { HipY = 0.6f, HipWidth = 0.26f, LegRadius = 0.17f, Torso = V(0.5f, 0.45f, 0.4f), ArmLength = 0.95f, ArmRadius = 0.15f,
            HeadSize = 0.26f, NeckLength = 0.0f, Skin = skin, Cloth = rag, Dark = dark, Eye = Rgb(0xF0D040) });
        // The hump: a large blob set above and behind the chest, on the body bone so it leans with
        // the torso in the slam.
        m.Blob(b.Body, b.Chest + V(0, 0.25f, -0.18f), V(0.45f, 0.3f, 0.3f), skin, skin);
        // The jaw is a child of the head, so it follows the head's turns and adds its own opening.
        // A Slam has no jaw movement; it opens up to 6 degrees in the idle and 32 * 0.85 = 27.2 in
        // the intro roar.
        var jaw = m.Bone("Jaw", Role.Jaw, b.Head, b.HeadCentre + V(0, -0.12f, 0.05f));
        m.Pod(jaw, b.HeadCentre + V(0, -0.2f, 0.18f), Vector3.UnitZ, V(0.24f, 0.18f, 0.12f), skin, skin);
        Both(s => m.Spike(jaw, b.HeadCentre + V(s * 0.14f, -0.15f, 0.3f), V(s * 0.2f, 1, 0.2f), 0.04f, 0.2f, tusk, tusk, 5));
        for (var i = 0; i < 5; i++)
        {
            // Steps of 1.7 radians do not divide a full turn, so the stones look scattered: the
            // fifth, at 6.8, lands about 0.5 past the first. The same angle also turns the box,
            // and odd stones sit 0.05 higher.
            var a = i * 1.7f;
            m.Box(b.Body, b.Chest + V(MathF.Sin(a) * 0.35f, 0.4f + (i % 2) * 0.05f, -0.2f + MathF.Cos(a) * 0.15f), V(0.08f, 0.06f, 0.07f), Rgb(0x8A8A84), Rgb(0xA8A8A0), a);
        }
        // The fists are attached to the arm bones, so they come down with the slam.
        Both(s => m.Blob(s > 0 ? b.ArmL : b.ArmR, (s > 0 ? b.HandL : b.HandR) + V(0, -0.05f, 0.02f), V(0.2f, 0.17f, 0.2f), dark, skin));
        m.Fx(jaw, b.HeadCentre + V(0, -0.12f, 0.35f));
        // Vigour 0.85 tones down the heavy body: the 165 degree arm raise of a Slam becomes about
        // 140.
        return m.Finish(new Motion { Attack = AttackKind.Slam, BothArms = true, Vigour = 0.85f, HeadLook = 7, IdlePeriod = 3.0f }, 2.1f);
    }

    // A swamp crocodile: long, low and ridged, with a wide jaw and pale belly.
    private static MonsterModel Miremaw()
    {
        var m = new MonsterBuilder("Monster17");
        Vector4 hide = Rgb(0x3E5A32), ridge = Rgb(0x2A3A22), belly = Rgb(0xB8B07A);
        // Idle delays the swing by 0.7 radians per step along the tail chain, so five bones let a
        // visible wave run down the long tail.
        var q = Quadruped(m, new QuadSpec { Length = 1.3f, Girth = 0.26f, Width = 0.38f, HipY = 0.28f, NeckUp = 0.4f, NeckForward = 0.1f, LegRadius = 0.09f, Splay = 0.7f,
            HeadSize = 0.21f, Snout = 0.55f, TailLength = 1.1f, TailRadius = 0.18f, TailLift = 0.0f, TailBones = 5, TailCurl = 0.75f, Coat = hide, Belly = belly, Dark = ridge, Eye = Rgb(0xE8D040) });
        // Eight pairs of ridge spikes run from 0.6 in front of the body centre to 0.59 behind it,
        // in steps of 0.17.
        for (var i = 0; i < 8; i++)
        {
            Both(s => m.Spike(q.Body, q.BodyCentre + V(s * 0.12f, 0.2f, 0.6f - i * 0.17f), V(0, 1, 0), 0.04f, 0.09f, ridge, hide, 4));
        }
        Both(s => m.Blob(q.Head, q.HeadCentre + V(s * 0.1f, 0.16f, 0.08f), V(0.07f, 0.06f, 0.07f), hide, hide, 8, 5));
        // These teeth belong to the head, not the jaw, so they stay with the upper snout when the
        // mouth opens. They run from 0.25 to 0.69 ahead of the head centre.
        for (var i = 0; i < 5; i++) Both(s => m.Spike(q.Head, q.HeadCentre + V(s * 0.13f, -0.08f, 0.25f + i * 0.11f), V(0, -1, 0), 0.018f, 0.06f, Kit.White, Kit.White, 4));
        m.Fx(q.Jaw, q.Mouth);
        // Attack is left at its default, Bite, which throws the jaw open by 34 degrees at the
        // blow. The small Bob suits hips only 0.28 above the ground.
        return m.Finish(new Motion { Bob = 0.01f, HeadLook = 6, TailSwing = 16, IdlePeriod = 3.2f, Lunge = 0.06f }, 1.3f, 2.7f);
    }

    // A sun titan: a broad, heavy body of dark bronze under plates of gold, a square-jawed face
    // under a heavy brow, a ring of thick sun rays turning behind its head, a sun burning in its
    // chest and fists, and the ground glowing where it has stood.
    private static MonsterModel Solkarn()
    {
        var m = new MonsterBuilder("Monster18");
        Vector4 gold = Rgb(0xE8B040), paleGold = Rgb(0xFFE08A), skin = Rgb(0x74361F), bronze = Rgb(0x4A1C14), dark = Rgb(0x2E140E);
        // What burns keeps a deep base and gives off a warm light, so it reads gold and ember, not white.
        Vector4 ray = Rgb(0xE89A28), flare = Rgb(0xFF9020), ember = Rgb(0xE07020), fire = Rgb(0xFF8A24), core = Rgb(0xFFD870);
        var b = Biped(m, new BipedSpec { HipY = 0.72f, HipWidth = 0.3f, LegRadius = 0.19f, Torso = V(0.5f, 0.42f, 0.34f), ArmLength = 0.8f, ArmRadius = 0.16f,
            HeadSize = 0.23f, NeckLength = 0.04f, Skin = skin, Cloth = bronze, Dark = dark, Eye = core, Eyes = false });
        var hc = b.HeadCentre;

        // Shoulders far wider than the hips, a chest that rises to them, a sun in its middle.
        m.Blob(b.Body, b.Chest + V(0, 0.1f, -0.03f), V(0.62f, 0.28f, 0.37f), skin, Mix(skin, gold, 0.2f), 10, 7);
        m.Polish(b.Body, () =>
        {
            m.Blob(b.Body, b.Chest + V(0, 0.02f, 0.2f), V(0.38f, 0.26f, 0.16f), bronze, gold, 10, 7);
            m.Lathe(b.Body, V(0, 0.66f, 0), Vector3.UnitY, [new(0, 0), new(0.5f, 0), new(0.44f, 0.14f), new(0.38f, 0.3f), new(0, 0.32f)], 10, gold, bronze, true);
        });
        m.Glow(b.Body, fire, 0.8f, () => m.Blob(b.Body, b.Chest + V(0, 0.06f, 0.34f), V(0.13f, 0.13f, 0.07f), ember, core, 12, 7));
        // Great pauldrons, each crested with short rays.
        Both(s =>
        {
            var at = V(s * 0.58f, b.ShoulderY + 0.08f, 0);
            m.Polish(b.Body, () => m.Pod(b.Body, at, V(s, 0.6f, 0), V(0.26f, 0.2f, 0.28f), bronze, gold));
            for (var i = 0; i < 3; i++)
                m.Polish(b.Body, () => m.Spike(b.Body, at + V(s * 0.05f, 0.12f, -0.12f + i * 0.12f), V(s * 0.5f, 1, 0), 0.05f, 0.16f, gold, paleGold, 4));
        });

        // A face of hewn bronze: a heavy gold brow, a square jaw, eyes burning under the brow.
        m.Rock(b.Head, hc + V(0, -0.12f, 0.07f), Vector3.UnitY, V(0.19f, 0.12f, 0.17f), bronze, skin, 0.2f);
        m.Polish(b.Head, () => m.Blob(b.Head, hc + V(0, 0.075f, 0.16f), V(0.22f, 0.055f, 0.05f), gold, paleGold, 10, 6));
        m.Blob(b.Head, hc + V(0, 0f, 0.2f), V(0.035f, 0.07f, 0.04f), skin, skin, 8, 5);
        // A gold circlet round the crown carries the rays that rise from it.
        m.Polish(b.Head, () => m.Lathe(b.Head, hc + V(0, 0.09f, -0.01f), Vector3.UnitY, [new(0.2f, 0), new(0.235f, 0.01f), new(0.24f, 0.06f), new(0.215f, 0.08f)], 12, gold, paleGold, true));
        Both(s => m.Glow(b.Head, core, 1f, () => m.Blob(b.Head, hc + V(s * 0.095f, 0.02f, 0.185f), V(0.06f, 0.028f, 0.035f), fire, core, 8, 5)));
        for (var i = 0; i < 5; i++)
        {
            var a = (i - 2) * 0.42f;
            m.Glow(b.Head, flare, 0.45f, () => m.Gem(b.Head, hc + V(MathF.Sin(a) * 0.19f, 0.17f, MathF.Cos(a) * 0.07f + 0.04f), V(MathF.Sin(a) * 0.7f, 1, 0.1f),
                0.045f, 0.24f - MathF.Abs(i - 2) * 0.05f, ray, core, 4));
        }

        // The sun ring: open in the middle so the head stands clear, thick rays long and short.
        var ringCentre = hc + V(0, 0.04f, -0.28f);
        var halo = m.Spinner("Halo", b.Head, ringCentre, Vector3.UnitZ);
        var circle = new Vector3[21];
        var radii = new float[21];
        for (var i = 0; i < circle.Length; i++)
        {
            var a = i * MathF.Tau / (circle.Length - 1);
            circle[i] = ringCentre + V(MathF.Sin(a), MathF.Cos(a), 0) * 0.5f;
            radii[i] = 0.055f;
        }
        m.Glow(halo, flare, 0.6f, () => m.Tube(halo, circle, radii, ray, ray, 6));
        // A bar across the back of the ring carries it on the head.
        m.Limb(halo, hc + V(0, 0.02f, -0.12f), ringCentre, 0.06f, 0.05f, bronze, ray, 6);
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.Tau / 12 + MathF.PI / 12;
            var outward = V(MathF.Sin(a), MathF.Cos(a), 0);
            m.Glow(halo, flare, 0.55f, () => m.Gem(halo, ringCentre + outward * 0.46f, outward, i % 2 == 0 ? 0.09f : 0.065f, i % 2 == 0 ? 0.4f : 0.24f, ray, core, 4));
        }

        // Gold vambraces and burning fists; greaves and gold-capped boots.
        Both(s =>
        {
            var arm = s > 0 ? b.ArmL : b.ArmR;
            var hand = s > 0 ? b.HandL : b.HandR;
            var elbow = m.Pivot(arm) + V(s * 0.1f, -0.4f, -0.02f);
            m.Polish(arm, () => m.Limb(arm, Vector3.Lerp(elbow, hand, 0.15f), Vector3.Lerp(elbow, hand, 0.8f), 0.19f, 0.17f, bronze, gold, 8));
            m.Glow(arm, fire, 0.6f, () => m.Rock(arm, hand + V(0, -0.04f, 0.02f), Vector3.UnitY, V(0.2f, 0.18f, 0.2f), ember, core, s * 0.5f));
            var leg = s > 0 ? b.LegL : b.LegR;
            var foot = V(s * 0.33f, 0.11f, 0.02f);
            m.Polish(leg, () =>
            {
                m.Limb(leg, V(s * 0.32f, 0.5f, 0.04f), V(s * 0.33f, 0.2f, 0.03f), 0.22f, 0.21f, bronze, gold, 8);
                m.Rock(leg, foot + V(0, 0.01f, 0.1f), Vector3.UnitY, V(0.2f, 0.12f, 0.26f), dark, gold, 0.3f);
            });
        });

        // Where it stands the ground still glows: a molten pool under each foot and prints behind,
        // laid on the lowest point of its feet, the ground the figure stands on.
        var floor = float.MaxValue;
        foreach (var p in m.Mesh(b.LegL).Positions) floor = MathF.Min(floor, p.Y);
        var ground = m.Bone("Footprints", Role.Fixed, -1, V(0, floor, 0));
        m.Glow(ground, fire, 0.7f, () =>
        {
            Both(s => m.Blob(ground, V(s * 0.34f, floor + 0.01f, 0.1f), V(0.3f, 0.01f, 0.36f), ember, fire, 10, 4));
            foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(0.34f, -0.75f), (-0.3f, -1.2f)])
                m.Blob(ground, V(x, floor + 0.01f, z), V(0.14f, 0.01f, 0.2f), ember, fire, 10, 4);
        });
        m.Fx(b.Body, b.Chest + V(0, 0.06f, 0.45f));
        return m.Finish(new Motion { Attack = AttackKind.Slam, BothArms = true, Vigour = 0.8f, HeadLook = 5, IdlePeriod = 3.0f }, 2.2f);
    }

    // A ghostly lantern bearer: a hooded cloak with no feet, a long arm and a glowing lantern.
    private static MonsterModel Wispveil()
    {
        var m = new MonsterBuilder("Monster19");
        Vector4 cloak = Rgb(0x2E4A5A), pale = Rgb(0x9AD8D0), iron = Rgb(0x2A2C34);
        // Wisp-light: a deep teal base that its own cold light lifts to cyan.
        Vector4 lamp = Rgb(0x2AA080), wisp = Rgb(0x7AFFD8);
        var body = m.Bone("Body", Role.Body, m.Rig, V(0, 0.8f, 0));
        m.Lathe(body, V(0, 0.05f, 0), Vector3.UnitY, [new(0, 0), new(0.45f, 0), new(0.5f, 0.15f), new(0.38f, 0.6f), new(0.3f, 1.1f), new(0.28f, 1.35f), new(0, 1.45f)], 14, pale, cloak);
        for (var i = 0; i < 7; i++)
        {
            var a = i * MathF.Tau / 7;
            m.Spike(body, V(MathF.Sin(a) * 0.42f, 0.2f, MathF.Cos(a) * 0.42f), V(MathF.Sin(a) * 0.4f, -1, MathF.Cos(a) * 0.4f), 0.12f, 0.22f, pale, pale, 5);
        }
        var head = m.Bone("Head", Role.Head, body, V(0, 1.45f, 0));
        m.Lathe(head, V(0, 1.35f, -0.02f), V(0, 1, -0.3f), [new(0, 0), new(0.3f, 0.02f), new(0.32f, 0.3f), new(0.18f, 0.55f), new(0, 0.65f)], 12, cloak, Rgb(0x1E3444));
        m.Blob(head, V(0, 1.6f, 0.14f), V(0.2f, 0.2f, 0.12f), Black, Black, 10, 6);
        MonsterBuilder.Both(s => m.Glow(head, wisp, 0.7f, () => m.Blob(head, V(s * 0.08f, 1.63f, 0.24f), V(0.05f, 0.035f, 0.025f), lamp, lamp, 8, 5)));
        var lanternArm = 0;
        Both(s =>
        {
            var arm = m.Bone(s > 0 ? "ArmL" : "ArmR", Role.Arm, body, V(s * 0.32f, 1.25f, 0), s);
            if (s > 0) lanternArm = arm;
            m.Limb(arm, V(s * 0.32f, 1.25f, 0), V(s * 0.5f, 0.9f, 0.25f), 0.08f, 0.06f, cloak, pale);
        });
        m.Limb(lanternArm, V(0.5f, 0.9f, 0.25f), V(0.5f, 0.72f, 0.27f), 0.01f, 0.01f, Kit.Black, Kit.Black, 4);
        // The lantern: an iron cap and foot joined by four bars round a flame of wisp-light.
        m.Polish(lanternArm, () =>
        {
            // A small pointed cap, so the light still shows round it when the lantern is thrust at the viewer.
            m.Lathe(lanternArm, V(0.5f, 0.7f, 0.27f), Vector3.UnitY, [new(0, 0), new(0.11f, 0), new(0.06f, 0.04f), new(0.02f, 0.1f), new(0, 0.1f)], 6, iron, iron, true);
            m.Lathe(lanternArm, V(0.5f, 0.44f, 0.27f), Vector3.UnitY, [new(0, 0), new(0.1f, 0), new(0.12f, 0.03f), new(0, 0.04f)], 6, iron, iron, true);
            for (var i = 0; i < 4; i++)
            {
                var a = i * MathF.Tau / 4 + MathF.PI / 4;
                var at = V(0.5f + MathF.Sin(a) * 0.1f, 0, 0.27f + MathF.Cos(a) * 0.1f);
                m.Limb(lanternArm, at + V(0, 0.47f, 0), at + V(0, 0.71f, 0), 0.014f, 0.014f, iron, iron, 4);
            }
        });
        m.Glow(lanternArm, wisp, 0.6f, () => m.Lathe(lanternArm, V(0.5f, 0.48f, 0.27f), Vector3.UnitY, [new(0, 0), new(0.06f, 0.02f), new(0.085f, 0.09f), new(0.075f, 0.17f), new(0, 0.23f)], 6, lamp, wisp, true));
        m.Fx(lanternArm, V(0.5f, 0.6f, 0.27f));
        return m.Finish(new Motion { Hover = true, Bob = 0.14f, Attack = AttackKind.Cast, IdlePeriod = 3.0f, HeadLook = 10 });
    }

    // A steel porcupine: a round body bristling with quills, small dark face.
    private static MonsterModel Ironquill()
    {
        var m = new MonsterBuilder("Monster20");
        Vector4 steel = Rgb(0x9AA4B0), dark = Rgb(0x3A3E48), tip = Rgb(0xE8EEF4), face = Rgb(0x6A5A4A);
        var q = Quadruped(m, new QuadSpec { Length = 1.1f, Girth = 0.5f, Width = 0.55f, HipY = 0.4f, NeckUp = 0.0f, NeckForward = 0.1f, LegRadius = 0.1f,
            HeadSize = 0.24f, Snout = 0.2f, TailLength = 0.2f, TailBones = 1, Coat = dark, Belly = face, Dark = Rgb(0x2A2A30), Eye = Rgb(0xFF5A3A), Jaw = false });
        // Spreads the quills along a spiral over a sphere. Each step turns 2.39996 radians, about
        // 137.5 degrees, which keeps neighbours from lining up in rows.
        for (var i = 0; i < 46; i++)
        {
            var u = (i + 0.5f) / 46;
            var a = i * 2.39996f;
            // Height on the unit sphere falls from about 0.99 at the first quill to -0.19 at the
            // last, so the back is covered and the belly left bare.
            var y = 1 - u * 1.2f;
            // The radius of the unit sphere at that height. Max keeps the root valid if the height
            // range is changed to pass 1 or -1; for the first quill it gives about 0.16.
            var r = MathF.Sqrt(MathF.Max(0, 1 - y * y));
            // Squashes the sphere and shifts it up and back, so the quills sweep away from the
            // face.
            var d = V(MathF.Cos(a) * r, y * 0.8f + 0.35f, MathF.Sin(a) * r * 0.8f - 0.4f);
            if (d.Z > 0.45f) continue;
            // The shift leaves d with uneven length; without this the 0.42 offset below would
            // place the roots at uneven distances.
            d = Vector3.Normalize(d);
            m.Spike(q.Body, q.BodyCentre + d * 0.42f, d, 0.05f, 0.42f, steel, tip, 4);
        }
        m.Fx(q.Head, q.HeadCentre + V(0, 0.3f, 0));
        // A Charge doubles the lunge, so 0.06 carries the figure 0.12 forwards. It has no jaw
        // movement, which fits the rig being built without a jaw.
        return m.Finish(new Motion { Attack = AttackKind.Charge, Lunge = 0.06f, HeadLook = 8 }, 1.7f);
    }

    // A cursed knight of black iron: the helmet is empty and roars fire through its visor, three times.
    private static MonsterModel Grimhelm()
    {
        var m = new MonsterBuilder("Monster21");
        Vector4 iron = Rgb(0x3A3C46), edge = Rgb(0x8A8C98), cape = Rgb(0x6A1A22), ember = Rgb(0xFF5A1A);
        var b = Biped(m, new BipedSpec { HipY = 0.82f, HipWidth = 0.2f, LegRadius = 0.13f, Torso = V(0.4f, 0.4f, 0.28f), ArmLength = 0.7f, ArmRadius = 0.11f,
            HeadSize = 0.24f, NeckLength = 0.02f, Skin = iron, Cloth = iron, Dark = Rgb(0x22232A), Eye = ember });
        m.Polish(b.Head, () => m.Lathe(b.Head, b.HeadCentre + V(0, -0.22f, 0), Vector3.UnitY, [new(0, 0), new(0.28f, 0.02f), new(0.3f, 0.3f), new(0.26f, 0.45f), new(0, 0.55f)], 10, iron, edge, true));
        m.Glow(b.Head, ember, 1, () =>
        {
            m.Box(b.Head, b.HeadCentre + V(0, 0.02f, 0.28f), V(0.2f, 0.025f, 0.03f), ember, ember);
            m.Box(b.Head, b.HeadCentre + V(0, -0.06f, 0.28f), V(0.025f, 0.1f, 0.03f), ember, ember);
        });
        m.Horn(b.Head, b.HeadCentre + V(0, 0.3f, -0.02f), V(0, 1, -0.6f), V(0, -1, -1), 0.45f, 0.06f, 1.2f, cape, Rgb(0xB02A32));
        Both(s => m.Pod(b.Body, V(s * 0.42f, b.ShoulderY + 0.06f, 0), V(s, 0.3f, 0), V(0.2f, 0.16f, 0.22f), iron, edge, true));
        m.Slab(b.Body, V(0, b.ShoulderY + 0.02f, -0.3f), V(1, 0, 0), V(0, -1, -0.25f),
            [new(-0.4f, 0), new(0.4f, 0), new(0.55f, 1.1f), new(0.2f, 1.05f), new(0, 1.15f), new(-0.2f, 1.05f), new(-0.55f, 1.1f)], 0.03f, cape, Rgb(0x3A0A10));
        m.Limb(b.ArmR, b.HandR, b.HandR + V(0, 0.05f, 0.9f), 0.05f, 0.02f, edge, Rgb(0xFFFFFF), 4);
        m.Box(b.ArmR, b.HandR + V(0, 0, 0.06f), V(0.14f, 0.03f, 0.03f), iron, edge);
        m.Fx(b.Head, b.HeadCentre + V(0, -0.02f, 0.34f));
        return m.Finish(new Motion { Attack = AttackKind.Bite, Strikes = [1.1f, 2.1f, 3.1f], HeadLook = 6, Vigour = 0.9f, Lunge = 0.05f }, 2.15f);
    }

    // A glass stag: a faceted body of deep glass blue paling toward the belly, crystal antlers
    // whose tines brighten to glowing points, glowing eyes, shards along the spine and a moon
    // that shines on its chest. Lit from within, the crystal reads blue against the pale floor.
    private static MonsterModel Lumeris()
    {
        var m = new MonsterBuilder("Monster22");
        Vector4 glass = Rgb(0x5A96CC), belly = Rgb(0x9CC8E8), deep = Rgb(0x1E3E72), crystal = Rgb(0x2A76B8), tip = Rgb(0xB4F4FF), light = Rgb(0x7AE0FF);
        Vector4 moon = Rgb(0x5A78B0), moonLight = Rgb(0xA8C8F4);
        var q = Quadruped(m, new QuadSpec { Length = 1.25f, Girth = 0.3f, Width = 0.28f, HipY = 0.85f, NeckUp = 0.45f, NeckForward = 0.2f, LegRadius = 0.07f,
            HeadSize = 0.2f, Snout = 0.26f, TailLength = 0.2f, TailBones = 1, TailLift = 0.8f, Coat = glass, Belly = belly, Dark = deep,
            Eye = Rgb(0x4ACCF4), EyeGlow = 0.8f, Faceted = true, Jaw = false });
        void Tine(Vector3 root, Vector3 direction, float radius, float length) =>
            m.Glow(q.Head, light, 0.4f, () => m.Gem(q.Head, root, direction, radius, length, crystal, tip, 4));
        Both(s =>
        {
            var root = q.HeadCentre + V(s * 0.1f, 0.15f, -0.02f);
            var beam = Vector3.Normalize(V(s * 0.5f, 1, -0.3f));
            m.Glow(q.Head, light, 0.3f, () => m.Gem(q.Head, root, beam, 0.045f, 0.75f, crystal, tip, 5));
            Tine(root + beam * 0.2f, V(s * 1, 0.6f, 0.3f), 0.03f, 0.3f);
            Tine(root + beam * 0.4f, V(s * 0.3f, 1, 0.5f), 0.03f, 0.32f);
            Tine(root + beam * 0.55f, V(s * 1, 0.8f, -0.2f), 0.025f, 0.26f);
            m.Slab(q.Head, q.HeadCentre + V(s * 0.18f, 0.08f, -0.05f), V(s, 0.5f, -0.3f), V(0, 1, 0), [new(0, -0.05f), new(0.2f, 0), new(0, 0.06f)], 0.02f, glass, deep);
        });
        // Shards along the spine, the tallest over the shoulders.
        for (var i = 0; i < 4; i++)
            m.Glow(q.Body, light, 0.3f, () => m.Gem(q.Body, q.BodyCentre + V(0, q.Girth * 0.85f, 0.3f - i * 0.2f), V(0, 1, -0.4f), 0.05f, 0.24f - i * 0.04f, crystal, tip, 4));
        m.Glow(q.Body, moonLight, 0.3f, () =>
            m.Lathe(q.Body, q.BodyCentre + V(0, 0.05f, q.Length * 0.5f - 0.02f), Vector3.UnitZ, [new(0, 0), new(0.13f, 0), new(0.145f, 0.035f), new(0.13f, 0.07f), new(0, 0.075f)], 16, moon, moonLight, true));
        m.Fx(q.Body, q.BodyCentre + V(0, 0.05f, q.Length * 0.5f + 0.1f));
        return m.Finish(new Motion { Attack = AttackKind.Charge, HeadLook = 10, Lunge = 0.08f });
    }

    // A tide sorcerer in deep blue robes with a fin crown and a staff topped with a sea orb.
    private static MonsterModel Quellor()
    {
        var m = new MonsterBuilder("Monster23");
        Vector4 robe = Rgb(0x1E3A7A), trim = Rgb(0x4AC8C8), skin = Rgb(0x7AB8B0), orb = Rgb(0x9AF0FF);
        var b = Biped(m, new BipedSpec { HipY = 0.7f, HipWidth = 0.15f, LegRadius = 0.1f, Torso = V(0.32f, 0.4f, 0.26f), ArmLength = 0.6f, ArmRadius = 0.08f,
            HeadSize = 0.2f, Legs = false, Skin = skin, Cloth = robe, Dark = Rgb(0x0E1A3A), Eye = Rgb(0xF0FF9A) });
        m.Lathe(b.Body, V(0, 0.0f, 0), Vector3.UnitY, [new(0, 0), new(0.48f, 0), new(0.42f, 0.2f), new(0.3f, 0.7f), new(0.3f, 0.9f), new(0, 1.0f)], 12, trim, robe);
        for (var i = 0; i < 5; i++)
        {
            var a = (i - 2) * 0.45f;
            m.Slab(b.Head, b.HeadCentre + V(MathF.Sin(a) * 0.12f, 0.15f, -0.05f), V(MathF.Sin(a) * 0.6f, 1, -0.1f), V(MathF.Cos(a), 0, -MathF.Sin(a)),
                [new(0, -0.05f), new(0.35f - MathF.Abs(i - 2) * 0.06f, 0), new(0, 0.05f)], 0.02f, trim, orb);
        }
        m.Blob(b.Head, b.HeadCentre + V(0, -0.18f, 0.1f), V(0.12f, 0.14f, 0.1f), Rgb(0xD8E8F0), Kit.White, 10, 6);
        var staffBottom = b.HandL + V(0, -0.65f, 0.02f);
        var staffTop = b.HandL + V(0, 0.8f, 0.02f);
        m.Limb(b.ArmL, staffBottom, staffTop, 0.03f, 0.03f, Rgb(0x5A3A2A), Rgb(0x8A6A4A), 6);
        m.Horn(b.ArmL, staffTop, V(0, 1, 0.3f), V(0, 0, -1), 0.25f, 0.04f, 2.4f, trim, trim);
        m.Glow(b.ArmL, orb, 0.8f, () => m.Blob(b.ArmL, staffTop + V(0, 0.1f, 0.05f), V(0.1f), orb, Kit.White, 12, 8));
        m.Fx(b.ArmL, staffTop + V(0, 0.1f, 0.05f));
        return m.Finish(new Motion { Attack = AttackKind.Cast, Strikes = [0.6f], HeadLook = 8 }, 2.2f);
    }

    // A clockwork beast of brass plates, turning gears on its flanks and a grinding jaw.
    private static MonsterModel Cogmaw()
    {
        var m = new MonsterBuilder("Monster24");
        Vector4 brass = Rgb(0xC89A3A), copper = Rgb(0x9A5A2A), steel = Rgb(0x6A6E78), glow = Rgb(0x7AF0FF);
        var q = Quadruped(m, new QuadSpec { Length = 1.3f, Girth = 0.42f, Width = 0.42f, HipY = 0.62f, NeckUp = 0.15f, NeckForward = 0.2f, LegRadius = 0.12f,
            HeadSize = 0.32f, Snout = 0.25f, TailLength = 0.5f, TailBones = 2, Coat = brass, Belly = copper, Dark = steel, Eye = glow, Faceted = true, Fierce = true });
        // A wind-up key turning on its back.
        var key = m.Spinner("Key", q.Body, q.BodyCentre + V(0, 0.5f, -0.35f), Vector3.UnitZ);
        m.Limb(key, q.BodyCentre + V(0, 0.38f, -0.35f), q.BodyCentre + V(0, 0.62f, -0.35f), 0.03f, 0.03f, steel, steel, 6);
        Both(s => m.Lathe(key, q.BodyCentre + V(s * 0.03f, 0.68f, -0.35f), V(s, 0, 0), [new(0, 0), new(0.1f, 0), new(0.12f, 0.1f), new(0.08f, 0.16f), new(0, 0.16f)], 8, brass, copper, true));
        // Rivets along the flanks, each set into the body's surface.
        for (var i = 0; i < 5; i++)
        {
            float y = 0.25f, z = 0.36f - i * 0.18f;
            // The body is an ellipsoid of half-widths 0.42 across, 0.42 high and 0.65 long.
            var x = 0.42f * MathF.Sqrt(1 - MathF.Pow(y / 0.42f, 2) - MathF.Pow(z / 0.65f, 2));
            Both(s => m.Blob(q.Body, q.BodyCentre + V(s * x, y, z), V(0.035f), steel, steel, 6, 4));
        }
        Both(s =>
        {
            var centre = q.BodyCentre + V(s * 0.42f, 0.05f, -0.05f);
            var gear = m.Spinner(s > 0 ? "GearL" : "GearR", q.Body, centre, Vector3.UnitX * s);
            m.Polish(gear, () => m.Lathe(gear, centre, V(s, 0, 0), [new(0, -0.04f), new(0.32f, -0.04f), new(0.32f, 0.04f), new(0, 0.04f)], 12, steel, brass, true));
            for (var i = 0; i < 10; i++)
            {
                var a = i * MathF.Tau / 10;
                m.Box(gear, centre + V(0, MathF.Cos(a) * 0.34f, MathF.Sin(a) * 0.34f), V(0.035f, 0.05f, 0.05f), steel, steel, 0, -a);
            }
            m.Blob(gear, centre + V(s * 0.05f, 0, 0), V(0.08f), copper, brass, 8, 5);
        });
        for (var i = 0; i < 3; i++) m.Lathe(q.Body, q.BodyCentre + V(0, 0.42f, 0.3f - i * 0.3f), Vector3.UnitY, [new(0, 0), new(0.08f, 0), new(0.06f, 0.18f), new(0, 0.2f)], 6, steel, copper, true);
        for (var i = 0; i < 6; i++) Both(s => m.Box(q.Jaw, q.HeadCentre + V(s * 0.06f * (1 + i % 3), -0.1f, 0.42f + (i / 3) * 0.06f), V(0.025f, 0.04f, 0.02f), Kit.White, steel));
        m.Fx(q.Jaw, q.Mouth);
        return m.Finish(new Motion { Attack = AttackKind.Bite, Strikes = [1.5f], Hold = 0.2f, Vigour = 0.9f, HeadLook = 6 });
    }

    // A harpy with wings of bare bone, a skull-pale face and raking talons; her shriek cuts.
    private static MonsterModel Skarra()
    {
        var m = new MonsterBuilder("Monster25");
        Vector4 bone = Rgb(0xE8E0C8), skin = Rgb(0x8A6A7A), feather = Rgb(0x3A2A3A), eye = Rgb(0xFF3A5A);
        var b = Biped(m, new BipedSpec { HipY = 0.75f, HipWidth = 0.14f, LegRadius = 0.08f, Torso = V(0.28f, 0.36f, 0.22f), ArmLength = 0.5f, ArmRadius = 0.06f,
            HeadSize = 0.2f, Skin = skin, Cloth = feather, Dark = bone, Eye = eye });
        m.Blob(b.Head, b.HeadCentre + V(0, 0.02f, 0.05f), V(0.19f, 0.18f, 0.18f), bone, bone);
        // Deep-set eyes in the skull, and a hooked beak over the jaw.
        m.Eyes(b.Head, b.HeadCentre + V(0.075f, 0.05f, 0.2f), 0.045f, eye, Black, glow: 1);
        m.Horn(b.Head, b.HeadCentre + V(0, -0.01f, 0.21f), V(0, -0.2f, 1), V(0, -1, 0), 0.14f, 0.045f, 1.3f, bone, Rgb(0x8A7A5A));
        for (var i = 0; i < 6; i++) m.Spike(b.Head, b.HeadCentre + V(0, 0.1f, -0.08f), V((i - 2.5f) * 0.3f, 0.8f, -1), 0.05f, 0.35f, feather, Rgb(0x6A4A6A), 4);
        var jaw = m.Bone("Jaw", Role.Jaw, b.Head, b.HeadCentre + V(0, -0.1f, 0.05f));
        m.Pod(jaw, b.HeadCentre + V(0, -0.12f, 0.13f), Vector3.UnitZ, V(0.09f, 0.07f, 0.045f), bone, bone);
        // Talons instead of toes.
        Both(s => { for (var i = -1; i <= 1; i++) m.Spike(s > 0 ? b.LegL : b.LegR, V(s * 0.154f + i * 0.04f, 0.04f, 0.14f), V(i * 0.3f, -0.15f, 1), 0.022f, 0.13f, bone, Kit.White, 4); });
        var (left, right) = Wings(m, b.Body, V(0.15f, b.ShoulderY, -0.12f), 1.15f, BatWing, Mix(skin, feather, 0.5f), feather, bone, 0.4f, 0.65f);
        foreach (var (w, s) in (ReadOnlySpan<(int, int)>)[(left, 1), (right, -1)])
        {
            var root = V(s * 0.15f, b.ShoulderY, -0.12f);
            for (var i = 0; i < 3; i++)
                m.Limb(w, root + V(s * (0.25f + i * 0.2f), 0.2f + i * 0.05f, -0.1f - i * 0.08f), root + V(s * (0.35f + i * 0.22f), -0.25f + i * 0.1f, -0.15f - i * 0.1f), 0.02f, 0.012f, bone, bone, 5);
        }
        Both(s => { for (var i = 0; i < 3; i++) m.Spike(s > 0 ? b.ArmL : b.ArmR, (s > 0 ? b.HandL : b.HandR) + V(s * (i - 1) * 0.03f, -0.05f, 0.04f), V(0, -0.6f, 1), 0.02f, 0.14f, bone, Kit.White, 4); });
        m.Fx(jaw, b.HeadCentre + V(0, -0.1f, 0.3f));
        return m.Finish(new Motion { Attack = AttackKind.Shriek, Strikes = [0.7f], WingFlap = 14, HeadLook = 14 }, 2.0f);
    }

    // A hunched marsh witch: ragged green-grey dress, a crooked hat and a staff with a curse-light.
    private static MonsterModel Vexmoor()
    {
        var m = new MonsterBuilder("Monster26");
        Vector4 dress = Rgb(0x4A5A3A), rag = Rgb(0x2E3A26), skin = Rgb(0x9AB08A), hat = Rgb(0x2A2A32), curse = Rgb(0xB0FF4A);
        var b = Biped(m, new BipedSpec { HipY = 0.6f, Torso = V(0.3f, 0.35f, 0.28f), ArmLength = 0.55f, ArmRadius = 0.07f, HeadSize = 0.2f, Legs = false,
            Skin = skin, Cloth = dress, Dark = rag, Eye = curse });
        m.Lathe(b.Body, V(0, 0, 0), Vector3.UnitY, [new(0, 0), new(0.5f, 0), new(0.45f, 0.1f), new(0.32f, 0.5f), new(0.28f, 0.8f), new(0, 0.9f)], 9, rag, dress, true);
        m.Blob(b.Body, b.Chest + V(0, 0.25f, -0.15f), V(0.3f, 0.25f, 0.25f), dress, dress);
        m.Horn(b.Head, b.HeadCentre + V(0, 0.05f, 0.18f), V(0, -0.3f, 1), V(0, -1, 0), 0.16f, 0.05f, 1.0f, skin, skin);
        m.Lathe(b.Head, b.HeadCentre + V(0, 0.12f, 0), Vector3.UnitY, [new(0, 0), new(0.42f, 0), new(0.42f, 0.045f), new(0.2f, 0.085f), new(0.01f, 0.04f)], 10, hat, hat, true);
        m.Horn(b.Head, b.HeadCentre + V(0, 0.16f, 0), V(0, 1, 0), V(0.3f, 0, -1), 0.55f, 0.18f, 1.5f, hat, Rgb(0x4A3A5A));
        for (var i = 0; i < 6; i++) m.Spike(b.Head, b.HeadCentre + V((i - 2.5f) * 0.08f, -0.05f, -0.12f), V((i - 2.5f) * 0.2f, -1, -0.3f), 0.035f, 0.4f, Rgb(0xB8B8A8), Rgb(0xE0E0D0), 4);
        var staffBottom = b.HandL + V(0, -0.52f, 0.02f);
        var staffTop = b.HandL + V(0, 0.75f, 0.06f);
        m.Tube(b.ArmL, [staffBottom, b.HandL + V(0.04f, 0.1f, 0.02f), staffTop - V(0.04f, 0.2f, 0), staffTop], [0.03f, 0.03f, 0.03f, 0.04f], Rgb(0x3A2A1A), Rgb(0x5A4A2A), 6);
        m.Horn(b.ArmL, staffTop, V(0, 1, 0), V(-1, 0, 0.3f), 0.25f, 0.04f, 3.0f, Rgb(0x5A4A2A), Rgb(0x3A2A1A));
        m.Gem(b.ArmL, staffTop + V(-0.02f, 0.05f, 0), V(0, 1, 0), 0.06f, 0.16f, curse, Kit.White, 5);
        // Her curse is a patch on the ground around her, so its anchor sits at her feet, not on the staff.
        m.Fx(m.Rig, V(0, 0, 0));
        return m.Finish(new Motion { Attack = AttackKind.Cast, Strikes = [0.5f], HeadLook = 10, IdlePeriod = 2.8f }, 2.0f);
    }

    // A storm serpent coiled around a dark thundercloud, with a finned head and gold eyes.
    private static MonsterModel Tempestra()
    {
        var m = new MonsterBuilder("Monster27");
        Vector4 scale = Rgb(0x3A6AB8), belly = Rgb(0xB8D8F0), cloud = Rgb(0x5A5E70), bolt = Rgb(0xFFF07A);
        var body = m.Bone("Body", Role.Body, m.Rig, V(0, 0.9f, 0));
        // A wide, dark thunderhead, flat beneath and billowing above.
        for (var i = 0; i < 11; i++)
        {
            var a = i * 0.9f;
            var r = i < 7 ? 0.45f : 0.2f;
            m.Blob(body, V(MathF.Sin(a) * r, 0.8f + (i % 3) * 0.13f + (i >= 7 ? 0.22f : 0), MathF.Cos(a) * r * 0.85f), V(0.38f, 0.26f, 0.34f),
                Rgb(0x3A3E50), Rgb(0x9A9EB0), 12, 8);
        }
        // Jagged bolts crack out of its underside and sideways.
        m.Glow(body, bolt, 1, () =>
        {
            for (var k = 0; k < 4; k++)
            {
                var a = k * MathF.Tau / 4 + 0.6f;
                var dir = V(MathF.Sin(a), 0, MathF.Cos(a));
                var start = V(0, 0.62f, 0) + dir * 0.3f;
                var path = new Vector3[5];
                for (var j = 0; j < 5; j++)
                    path[j] = start + dir * (0.13f * j) + V(0, -0.11f * j, 0) + Vector3.Cross(dir, Vector3.UnitY) * ((j % 2 == 0 ? 1 : -1) * 0.06f * MathF.Min(j, 1));
                m.Tube(body, path, [0.03f, 0.028f, 0.025f, 0.02f, 0], bolt, Kit.White, 5);
            }
        });
        var steps = 40;
        var path = new Vector3[steps + 1];
        var radii = new float[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var u = i / (float)steps;
            var a = u * 2.2f * MathF.Tau;
            path[i] = V(MathF.Sin(a) * 0.75f, 0.35f + u * 1.0f, MathF.Cos(a) * 0.62f);
            radii[i] = 0.12f * MathF.Min(1, u * 4) + 0.01f;
        }
        radii[0] = 0;
        m.Tube(body, path, radii, belly, scale, 10);
        var neck = path[^1];
        var head = m.Bone("Head", Role.Head, body, neck);
        var top = neck + V(0, 0.35f, 0.3f);
        m.Tube(head, [neck, neck + V(0, 0.2f, 0.1f), top], [0.13f, 0.13f, 0.12f], scale, scale, 10);
        m.Pod(head, top + V(0, 0, 0.12f), Vector3.UnitZ, V(0.16f, 0.25f, 0.12f), belly, scale);
        m.Eyes(head, top + V(0.1f, 0.08f, 0.2f), 0.045f, bolt, Black, top.X, glow: 1);
        Both(s => m.Slab(head, top + V(s * 0.1f, 0.06f, -0.05f), V(s, 0.6f, -0.7f), V(0, 1, 0), [new(0, -0.05f), new(0.3f, 0.05f), new(0.05f, 0.1f)], 0.02f, scale, bolt));
        var jaw = m.Bone("Jaw", Role.Jaw, head, top + V(0, -0.06f, 0));
        m.Pod(jaw, top + V(0, -0.08f, 0.14f), Vector3.UnitZ, V(0.12f, 0.2f, 0.05f), belly, belly);
        m.Fx(jaw, top + V(0, -0.04f, 0.36f));
        return m.Finish(new Motion { Hover = true, Bob = 0.08f, HeadLook = 14, IdlePeriod = 3.0f }, 2.1f);
    }

    private static MonsterModel Dragon(string prefab, Vector4 scale, Vector4 belly, Vector4 horn, Vector4 membrane, Vector4 eye, bool glassy, float spikes,
        float height = 2.0f, float roar = 2.0f)
    {
        var m = new MonsterBuilder(prefab);
        var q = Quadruped(m, new QuadSpec { Length = 1.35f, Girth = 0.38f, Width = 0.36f, HipY = 0.68f, NeckUp = 0.55f, NeckForward = 0.3f, HeadSize = 0.3f,
            Snout = 0.38f, TailLength = 1.1f, TailBones = 4, TailRadius = 0.12f, TailLift = 0.1f, LegRadius = 0.12f,
            Coat = scale, Belly = belly, Dark = Mix(scale, Kit.Black, 0.5f), Eye = eye, Faceted = glassy, Fierce = true });
        Both(s =>
        {
            m.Horn(q.Head, q.HeadCentre + V(s * 0.14f, 0.16f, -0.05f), V(s * 0.4f, 0.5f, -1f), V(0, 1, 0), 0.5f, 0.07f, 0.8f, horn, Mix(horn, Kit.White, 0.5f));
            m.Horn(q.Head, q.HeadCentre + V(s * 0.2f, 0.02f, -0.1f), V(s * 1f, 0.1f, -0.6f), V(0, 1, 0), 0.25f, 0.04f, 0.5f, horn, horn);
        });
        var count = (int)(6 * spikes);
        for (var i = 0; i < count; i++)
        {
            var at = q.BodyCentre + V(0, q.Girth * 0.9f, q.Length * 0.35f - i * q.Length * 0.75f / count);
            if (glassy) m.Gem(q.Body, at, V(0, 1, -0.5f), 0.07f, 0.3f * spikes, scale, membrane, 4);
            else m.Polish(q.Body, () => m.Spike(q.Body, at, V(0, 1, -0.5f), 0.08f, 0.22f * spikes, horn, horn, 5));
        }
        m.Polish(q.TailTip, () => m.Spike(q.TailTip, m.Pivot(q.TailTip) + V(0, -0.05f, -0.25f), V(0, 0, -1), 0.1f, 0.3f, horn, horn, 4));
        var (left, right) = Wings(m, q.Body, q.BodyCentre + V(0.2f, 0.28f, 0.15f), 1.45f, BatWing, membrane, Mix(membrane, Kit.Black, 0.4f), horn,
            0.55f, 0.45f, V(0, 1, -0.6f));
        if (glassy)
        {
            // Shards of its glass body float loose around it, turning.
            var shards = m.Spinner("Shards", m.Rig, V(0, 0.9f, 0), Vector3.UnitY);
            for (var i = 0; i < 5; i++)
            {
                var a = i * MathF.Tau / 5 + 0.3f;
                m.Glow(shards, membrane, 0.8f, () => m.Gem(shards, V(MathF.Sin(a) * 0.95f, 0.7f + (i % 2) * 0.5f, MathF.Cos(a) * 0.75f), V(MathF.Sin(a) * 0.3f, 1, 0.2f), 0.06f, 0.22f, membrane, Kit.White, 4));
            }
        }
        else
        {
            // A war dragon's armour: plates down the chest, a second row of spikes, hooked claws on the wings.
            for (var i = 0; i < 4; i++)
                m.Box(q.Body, q.BodyCentre + V(0, -q.Girth * 0.55f, q.Length * 0.3f - i * 0.2f), V(0.36f * 0.55f, 0.05f, 0.09f), Mix(belly, horn, 0.5f), horn, 0, 0.2f);
            Both(s =>
            {
                for (var i = 0; i < 4; i++)
                    m.Polish(q.Body, () => m.Spike(q.Body, q.BodyCentre + V(s * 0.36f * 0.55f, q.Girth * 0.6f, q.Length * 0.3f - i * 0.25f), V(s * 0.6f, 1, -0.4f), 0.05f, 0.16f, horn, horn, 4));
            });
            foreach (var (w, s) in (ReadOnlySpan<(int, int)>)[(left, 1), (right, -1)])
                m.Horn(w, m.Pivot(w) + V(s * 0.05f, 0.05f, 0), V(s * 0.2f, 1, 0.3f), V(0, 0, 1), 0.2f, 0.035f, 1.2f, horn, Kit.White);
            // The furnace inside shows through the throat and between the chest plates.
            var throat = q.HeadCentre + V(0, -q.Girth * 0.75f, -0.05f);
            Vector4 fire = Rgb(0xFF7A1A), core = Rgb(0xFFD060);
            m.Glow(q.Head, fire, 0.9f, () => m.Tube(q.Head, [throat + V(0, -0.35f, -0.12f), throat + V(0, -0.12f, 0), throat + V(0, 0.05f, 0.14f)], [0.09f, 0.1f, 0.07f], fire, core, 8));
            m.Glow(q.Body, fire, 0.8f, () => m.Pod(q.Body, q.BodyCentre + V(0, -q.Girth * 0.5f, q.Length * 0.2f), Vector3.UnitZ, V(0.1f, q.Length * 0.3f, 0.05f), fire, core));
        }
        m.Fx(q.Jaw, q.Mouth);
        return m.Finish(new Motion { WingFlap = 10, TailSwing = 12, Vigour = roar > 2 ? 1.1f : 0.9f, IdlePeriod = 2.8f, IntroLength = roar }, height);
    }

    // A dragon of black glass, faceted all over, with violet crystal shards.
    private static MonsterModel Obsidrake() =>
        Dragon("Monster28", Rgb(0x24202E), Rgb(0x4A4060), Rgb(0x9A7AE8), Rgb(0x6A4AB8), Rgb(0xD8A8FF), true, 1.1f);

    // The last war dragon: crimson and black, bone horns, a row of great spikes.
    private static MonsterModel Dravok() =>
        Dragon("Monster31", Rgb(0xA8261E), Rgb(0xE8A86A), Rgb(0xE8DCC0), Rgb(0x5A1A18), Rgb(0xFFD040), false, 1.4f, height: 2.35f, roar: 3.0f);

    // A wind hound: long-legged and deep-chested with a tucked waist, a narrow head with burning
    // gold eyes and swept-back ears, a turquoise coat with storm-blue points, and streamers of
    // living wind for a mane and a tail.
    private static MonsterModel Zephyrak()
    {
        var m = new MonsterBuilder("Monster29");
        Vector4 coat = Rgb(0x2FB4B0), deep = Rgb(0x1A3E66), belly = Rgb(0xD8F6F0), eye = Rgb(0xFFC830);
        // Wind: a bright teal base that its own light lifts toward white at the tips.
        Vector4 gust = Rgb(0x4AE0D8), wisp = Rgb(0xC8FFF8), windLight = Rgb(0x7AFFF0);
        var q = Quadruped(m, new QuadSpec { Length = 1.4f, Girth = 0.23f, Width = 0.22f, HipY = 0.74f, NeckUp = 0.28f, NeckForward = 0.36f, HeadSize = 0.18f,
            Snout = 0.38f, LegRadius = 0.075f, TailLength = 0.7f, TailRadius = 0.08f, TailLift = 1.1f, TailBones = 4,
            Coat = coat, Belly = belly, Dark = deep, Eye = eye, EyeGlow = 1f, Fierce = true });
        // A deep chest behind the forelegs, pale beneath; the waist stays narrow.
        m.Blob(q.Body, q.BodyCentre + V(0, -0.06f, q.Length * 0.2f), V(0.2f, q.Girth * 1.35f, q.Length * 0.2f), Mix(belly, coat, 0.35f), coat, 12, 8);
        // A storm-blue saddle over the back, so the coat shades dark above and pale below.
        m.Blob(q.Body, q.BodyCentre + V(0, q.Girth * 0.4f, -0.02f), V(0.2f, q.Girth * 0.72f, q.Length * 0.46f), coat, deep, 12, 8);
        // Storm-blue socks on every leg.
        foreach (var leg in q.Legs)
        {
            var hip = m.Pivot(leg);
            m.Limb(leg, V(hip.X, 0.3f, hip.Z + 0.02f), V(hip.X, 0.06f, hip.Z + 0.04f), 0.085f, 0.07f, deep, deep, 8);
        }
        Both(s =>
        {
            var root = q.HeadCentre + V(s * 0.1f, 0.12f, -0.06f);
            var ear = m.Bone(s > 0 ? "EarL" : "EarR", Role.Ear, q.Head, root, s);
            m.Slab(ear, root, V(s * 0.35f, 0.35f, -1), V(s, 0.4f, 0), [new(0, -0.07f), new(0.3f, -0.03f), new(0.5f, 0), new(0.3f, 0.04f), new(0, 0.07f)], 0.04f, coat, deep);
        });
        // A streamer of wind: a ribbon that waves once along its length and thins to nothing.
        void Streamer(int bone, Vector3 start, Vector3 end, float width)
        {
            Span<Vector3> path = stackalloc Vector3[5];
            for (var k = 0; k < path.Length; k++)
            {
                var t = k / 4f;
                path[k] = Vector3.Lerp(start, end, t) + V(0, MathF.Sin(t * MathF.PI * 1.5f) * 0.07f, 0);
            }
            m.Tube(bone, path, [width, width * 1.1f, width * 0.8f, width * 0.45f, 0], gust, wisp, 6, 0.5f);
        }
        // The mane: streamers from the crown down over the shoulders, swept back.
        m.Glow(q.Head, windLight, 0.3f, () =>
        {
            for (var i = 0; i < 4; i++)
            {
                var x = (i % 2 - 0.5f) * 0.08f;
                var start = q.HeadCentre + V(x, 0.02f - i * 0.09f, -0.14f - i * 0.07f);
                Streamer(q.Head, start, start + V(x * 3f, 0.06f, -0.62f + i * 0.08f), 0.06f);
            }
        });
        // Wind peels off its shoulders and haunches and curls out behind it.
        m.Glow(q.Body, windLight, 0.3f, () => Both(s =>
        {
            foreach (var z in (ReadOnlySpan<float>)[0.42f, -0.3f])
            {
                var start = q.BodyCentre + V(s * 0.18f, q.Girth * 0.6f, z);
                Streamer(q.Body, start, start + V(s * 0.34f, 0.16f, -0.6f), 0.055f);
            }
        }));
        // The tail ends in three long streamers that fan apart.
        var tip = m.Pivot(q.TailTip);
        m.Glow(q.TailTip, windLight, 0.3f, () =>
        {
            for (var i = -1; i <= 1; i++) Streamer(q.TailTip, tip, tip + V(i * 0.25f, 0.3f - MathF.Abs(i) * 0.1f, -0.42f), 0.07f);
        });
        m.Fx(q.Jaw, q.Mouth);
        return m.Finish(new Motion { Attack = AttackKind.Charge, Lunge = 0.1f, TailSwing = 22, IdlePeriod = 1.8f, HeadLook = 10 }, 2.0f, 2.9f);
    }

    // A hollow oak spirit: a living trunk with a glowing doorway and windows, branch arms and a leafy crown.
    private static MonsterModel Hollowyn()
    {
        var m = new MonsterBuilder("Monster30");
        Vector4 bark = Rgb(0x6A4A30), light = Rgb(0xFFD88A), leaf = Rgb(0x4A8A3A), leafHi = Rgb(0x8AC85A);
        var roots = m.Bone("Roots", Role.Fixed, m.Rig, V(0, 0, 0));
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.Tau / 6 + 0.3f;
            m.Tube(roots, [V(MathF.Sin(a) * 0.3f, 0.3f, MathF.Cos(a) * 0.3f), V(MathF.Sin(a) * 0.55f, 0.1f, MathF.Cos(a) * 0.55f), V(MathF.Sin(a) * 0.75f, 0.02f, MathF.Cos(a) * 0.75f)],
                [0.12f, 0.08f, 0], bark, Rgb(0x4A3220), 7);
        }
        var body = m.Bone("Body", Role.Body, m.Rig, V(0, 0.3f, 0));
        m.Lathe(body, V(0, 0, 0), Vector3.UnitY, [new(0, 0), new(0.5f, 0), new(0.42f, 0.3f), new(0.36f, 0.9f), new(0.4f, 1.3f), new(0, 1.4f)], 11, Rgb(0x4A3220), bark, true);
        m.Lathe(body, V(0, 0.05f, 0.38f), V(0, 0, 1), [new(0, 0), new(0.16f, 0), new(0.16f, 0.08f), new(0, 0.08f)], 8, Black, Black, true);
        m.Glow(body, light, 1, () =>
        {
            m.Box(body, V(0, 0.22f, 0.43f), V(0.1f, 0.17f, 0.02f), light, light);
            foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[(0.15f, 0.75f), (-0.12f, 0.95f), (0.05f, 1.15f)])
                m.Box(body, V(x, y, 0.37f), V(0.05f, 0.06f, 0.03f), light, light);
        });
        var head = m.Bone("Head", Role.Head, body, V(0, 1.35f, 0));
        for (var i = 0; i < 7; i++)
        {
            var a = i * 2.2f;
            m.Blob(head, V(MathF.Sin(a) * 0.45f, 1.6f + (i % 3) * 0.15f, MathF.Cos(a) * 0.35f), V(0.38f, 0.3f, 0.34f), leaf, leafHi, 10, 7);
        }
        m.Eyes(head, V(0.15f, 1.3f, 0.38f), 0.06f, light, Rgb(0x3A2A10), glow: 0.8f);
        Both(s =>
        {
            var arm = m.Bone(s > 0 ? "ArmL" : "ArmR", Role.Arm, body, V(s * 0.35f, 1.1f, 0), s);
            m.Tube(arm, [V(s * 0.3f, 1.1f, 0), V(s * 0.6f, 0.95f, 0.1f), V(s * 0.75f, 0.6f, 0.15f)], [0.1f, 0.07f, 0.04f], bark, bark, 7);
            m.Tube(arm, [V(s * 0.6f, 0.95f, 0.1f), V(s * 0.85f, 1.05f, 0.15f), V(s * 0.95f, 1.2f, 0.1f)], [0.04f, 0.03f, 0], bark, bark, 6);
            m.Blob(arm, V(s * 0.95f, 1.25f, 0.1f), V(0.14f, 0.11f, 0.12f), leaf, leafHi, 8, 6);
        });
        m.Fx(body, V(0, 0.6f, 0.5f));
        return m.Finish(new Motion { Attack = AttackKind.Slam, BothArms = true, Vigour = 0.7f, HeadLook = 4, IdlePeriod = 3.6f, Bob = 0.01f }, 2.2f);
    }
}
