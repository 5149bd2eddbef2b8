/*
 * Checks the particle effects in the repository's content folder, and the library that loads them,
 * by playing them in a headless host. Effect names come from the monster catalogue, so an effect
 * newly named there is tested without a change here. The flash tests step the host at 60 frames a
 * second and give a FlashMeter the particle systems after every step; a deliberate strobe proves
 * that the meter can report too many flashes. The remaining tests cover broken or missing files,
 * loaded settings and the stage's particle intensity.
 */
using System.Numerics;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Particles;

namespace Vorda.Engine.Tests.Stage;

public sealed class EffectTests
{
    private static readonly string Content = FindContent();

    /// <summary>
    /// Walks up from the test binaries' folder until a parent holds
    /// content/catalogue/monsters.json, so the depth of the build output does not matter. It runs
    /// as a static initializer, so a failed search fails the tests that use this class's static
    /// data, not one alone.
    /// </summary>
    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "catalogue", "monsters.json"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("The repository's content folder was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Every effect the catalogue's slots name, and the circle effect.</summary>
    public static TheoryData<string> EffectNames()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, "catalogue", "monsters.json")));
        // The set drops names that several monsters share, and ordinal order keeps the list of
        // test cases the same under any culture.
        var names = new SortedSet<string>(StringComparer.Ordinal) { "FxCircle" };
        // A slot may be JSON null, which is skipped, but it must be present: GetProperty throws on
        // a missing one.
        foreach (var entry in doc.RootElement.GetProperty("ListMonterConfig").EnumerateArray())
            foreach (var slot in new[] { "fxKame", "fxSlash", "fxExplosion" })
                if (entry.GetProperty(slot).GetString() is { } name) names.Add(name);
        var data = new TheoryData<string>();
        foreach (var n in names) data.Add(n);
        return data;
    }

    /// <summary>
    /// Each call builds a new library, so a test does not depend on what another has loaded.
    /// </summary>
    private static EffectLibrary Library() => new(EffectLibrary.FolderIn(Content));

    private static List<ParticleSystem> Systems(SceneObject root)
    {
        var list = new List<ParticleSystem>();
        root.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>Starts an effect the way the attacks do: shown, then played unless it plays itself when shown.</summary>
    private static ParticleSystem Start(SceneObject fx)
    {
        fx.SetActive(true);
        var system = fx.GetComponent<ParticleSystem>()!;
        if (!system.IsPlaying) system.Play();
        return system;
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Each_named_effect_loads_shows_particles_and_stays_within_its_buffers(string name)
    {
        using var host = new HeadlessHost();
        // Loaded inactive so that its state can be checked before Start shows it.
        var fx = Library().Instantiate(name, active: false);

        Assert.NotNull(fx);
        Assert.Equal(name, fx.Name);
        Assert.False(fx.ActiveSelf);
        Assert.DoesNotContain(host.Logs.Entries, e => e.Level >= LogLevel.Warning);
        var system = Start(fx);
        var systems = Systems(fx);
        var peak = 0;
        // 120 frames of 1/60 s make two seconds. The buffer limit is checked per system in each
        // frame, while the peak is taken from the sum over the whole effect.
        for (var frame = 0; frame < 120; frame++)
        {
            host.Step(1.0 / 60);
            var alive = 0;
            foreach (var s in systems)
            {
                Assert.InRange(s.ParticleCount, 0, s.Capacity);
                alive += s.ParticleCount;
            }
            peak = Math.Max(peak, alive);
        }
        Assert.True(peak >= 20, $"{name} shows at most {peak} particles in its first two seconds");
        // A looping effect has no end to wait for. The others get 2 + 3 = 5 s in all to finish,
        // children included.
        if (!system.Settings.Loop)
        {
            host.RunFor(3);
            Assert.All(systems, s => Assert.False(s.IsPlaying, $"{name}/{s.Name} is still playing"));
        }
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void No_effect_flashes_more_than_three_times_in_any_second(string name)
    {
        using var host = new HeadlessHost();
        var fx = Library().Instantiate(name, active: false)!;
        var meter = new FlashMeter();
        var systems = Systems(fx);
        Start(fx);
        // 180 frames cover three seconds, so the busiest one-second window may begin well after
        // the start.
        for (var frame = 0; frame < 180; frame++)
        {
            host.Step(1.0 / 60);
            // Recorded once after each step, so that 60 records make one second; the 60 passed to
            // the meter below relies on this.
            meter.Record(systems);
        }

        Assert.InRange(meter.MostFlashesInOneSecond(60), 0, 3);
    }

    [Fact]
    public void Two_quick_attacks_of_three_bursts_each_stay_within_three_flashes_a_second()
    {
        // Bursts at 1.1, 1.4, 2.1, 2.4, 3.1 and 3.4 s: two taps 0.3 s apart, each replaying the effect.
        using var host = new HeadlessHost();
        var fx = Library().Instantiate("FxExplosionGrimhelm")!;
        var system = fx.GetComponent<ParticleSystem>()!;
        var systems = Systems(fx);
        var meter = new FlashMeter();
        // The frame numbers are the times above multiplied by 60: 1.1 s is frame 66 and 1.4 s is
        // frame 84. They must stay in rising order, because the loop compares just the head of the
        // queue with the current frame.
        var bursts = new Queue<int>([66, 84, 126, 144, 186, 204]);
        for (var frame = 0; frame < 300; frame++)
        {
            if (bursts.TryPeek(out var at) && at == frame)
            {
                bursts.Dequeue();
                // Stopping first makes Play begin the effect anew even when the previous burst is
                // still running.
                system.Stop();
                system.Play();
            }
            host.Step(1.0 / 60);
            meter.Record(systems);
        }

        // The lower bound of 1 guards against an empty pass: a meter that saw nothing would
        // otherwise satisfy the limit.
        Assert.InRange(meter.MostFlashesInOneSecond(60), 1, 3);
    }

    [Fact]
    public void The_meter_sees_a_strobe()
    {
        // A full-screen white burst five times a second is what the rule forbids: the meter must say so.
        using var host = new HeadlessHost();
        var strobe = new SceneObject("Strobe").AddComponent<ParticleSystem>();
        // One white particle of size 6 appears at the start of each 0.2 s loop and lives 0.1 s, so
        // the picture is lit for half of each loop: 1 / 0.2 = 5 flashes a second.
        strobe.Settings = new ParticleSettings
        {
            Loop = true, Duration = 0.2f, Bursts = [new Burst(0, 1)], Lifetime = FloatRange.Constant(0.1f), StartSpeed = FloatRange.Constant(0),
            StartSize = FloatRange.Constant(6), StartColorA = Particles_White, StartColorB = Particles_White,
        };
        strobe.Play();
        var meter = new FlashMeter();
        for (var frame = 0; frame < 120; frame++)
        {
            host.Step(1.0 / 60);
            meter.Record([strobe]);
        }

        Assert.True(meter.MostFlashesInOneSecond(60) >= 5);
    }

    private static readonly Mathematics.Color Particles_White = Mathematics.Color.White;

    /// <summary>
    /// Each row holds the effect's name, its file's text and a piece of text that the error must
    /// contain. The rows break different rules: an unknown key, a name that differs from the
    /// file's, a lifetime of zero, a particle count that is too large, JSON cut off midway and a
    /// colour not in hex form.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "Typo", """{ "name": "Typo", "particles": { "lifetyme": 1 } }""", "lifetyme" },
        { "Renamed", """{ "name": "Other" }""", "named 'Other'" },
        { "Forever", """{ "name": "Forever", "particles": { "lifetime": 0 } }""", "lifetime" },
        { "Huge", """{ "name": "Huge", "particles": { "maxParticles": 10000000 } }""", "10000000 particles" },
        { "Cut", """{ "name": "Cut", "particles": { "rate": """, "broken" },
        { "Colour", """{ "name": "Colour", "particles": { "startColorA": "red" } }""", "#RRGGBB" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_effect_file_gives_one_error_naming_it_and_no_effect(string name, string json, string reason)
    {
        using var host = new HeadlessHost();
        File.WriteAllText(Path.Combine(host.DataFolder, name + ".json"), json);
        var library = new EffectLibrary(host.DataFolder);

        Assert.Null(library.Instantiate(name));
        // Asking again must return null without a second log entry, as the single-entry check
        // below requires.
        Assert.Null(library.Instantiate(name));

        // Entries below warning level are ignored, so ordinary log lines do not upset the count.
        var error = Assert.Single(host.Logs.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains(Path.Combine(host.DataFolder, name + ".json"), error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_effect_names_the_file_it_looked_for()
    {
        using var host = new HeadlessHost();

        Assert.Null(new EffectLibrary(host.DataFolder).Instantiate("FxNowhere"));

        Assert.True(host.Logs.Contains("Effect template 'FxNowhere' is missing", LogLevel.Error));
    }

    [Fact]
    public void An_effect_file_sets_transforms_and_settings_of_its_tree()
    {
        using var host = new HeadlessHost();
        var fx = Library().Instantiate("FxKameAethon")!;

        var column = fx.FindChild("Column")!;
        Assert.Equal(new Vector3(0.5f, -1.45f, 1.3f), column.Transform.LocalPosition);
        // The angle is read back from the transform's rotation, so a small range around -90
        // degrees allows for rounding.
        Assert.InRange(column.Transform.LocalEulerAngles.X, -90.1f, -89.9f);
        var settings = column.GetComponent<ParticleSystem>()!.Settings;
        Assert.Equal(EmitterShape.Cone, settings.Shape);
        Assert.Equal(240f, settings.Rate);
        Assert.Equal(new FloatRange(0.5f, 0.7f), settings.Lifetime);
        // The first colour key has zero alpha, so the column's particles fade in instead of
        // popping up.
        Assert.Equal(0f, settings.ColorOverLife[0].Color.A);
        Assert.Equal((ParticleSprite.Streak, ParticleAlignment.Velocity, 0.1f), (settings.Sprite, settings.Alignment, settings.Stretch));
        var ring = fx.FindChild("Ring")!.GetComponent<ParticleSystem>()!.Settings;
        Assert.Equal((ParticleSprite.Ring, ParticleAlignment.Ground), (ring.Sprite, ring.Alignment));
        Assert.Equal([new Burst(0.03f, 1), new Burst(0.25f, 1)], ring.Bursts);
        // Gravity belongs to the root's own settings and points up here, so the particles are
        // pulled upwards.
        Assert.Equal(new Vector3(0, 1.5f, 0), fx.GetComponent<ParticleSystem>()!.Settings.Gravity);
    }

    [Fact]
    public void The_stage_intensity_thins_bursts_and_dims_glows()
    {
        using var host = new HeadlessHost();
        var full = Library().Instantiate("FxExplosionCogmaw", active: false)!;
        var sparks = full.FindChild("Sparks")!.GetComponent<ParticleSystem>()!;
        Start(full);
        // Both effects are sampled after one equal step, so their particles have the same age and
        // the alpha values can be compared.
        host.Step(1.0 / 30);
        var fullCount = sparks.ParticleCount;
        var fullAlpha = sparks.Quads[0].Color.A;

        // The intensity changes after the full count and alpha have been read, and before the
        // second effect is created and started.
        host.Runtime.ParticleIntensity = 0.25f;
        var calm = Library().Instantiate("FxExplosionCogmaw", active: false)!;
        var calmSparks = calm.FindChild("Sparks")!.GetComponent<ParticleSystem>()!;
        Start(calm);
        host.Step(1.0 / 30);

        Assert.Equal(90, fullCount);
        Assert.Equal(22, calmSparks.ParticleCount); // 90 × 0.25, rounded to even
        // Brightness falls by the same factor as the count, so the calm effect has both fewer and
        // fainter sparks.
        Assert.Equal(fullAlpha * 0.25f, calmSparks.Quads[0].Color.A, 3);
    }
}
