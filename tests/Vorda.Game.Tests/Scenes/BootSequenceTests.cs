/*
 * Steps the boot scene through simulated time and checks its progress bar, its loading label, the
 * hand-over to the main scene and what is stored on the way. Tests start through
 * `BootHarness.Start`, where `mainReady` decides when the background load may finish and
 * `onPrepare` observes the moment it begins. The bar has two fills: up to 0.9 in two seconds while
 * loading, then from wherever it stands to 1 in one second. Only the end of the second fill
 * releases the main scene.
 */
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Ui;
using Vorda.Game.Core;
using Vorda.Game.Scenes;

namespace Vorda.Game.Tests.Scenes;

public class BootSequenceTests
{
    /// <summary>
    /// One frame at 60 per second, so six of them make the tenth of a second a label text lasts.
    /// </summary>
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// Looked up afresh on each call and valid only while the boot scene exists; once the main
    /// scene is active the object is gone and this would throw.
    /// </summary>
    private static Image Bar() => SceneObject.Find("imgProgress")!.GetComponent<Image>()!;

    private static Label LoadingLabel() => SceneObject.Find("txtLoading")!.GetComponent<Label>()!;

    private static bool MainActive(HeadlessHost host) => host.Runtime.Scenes.ActiveScene.Name == GameScenes.Gameplay;

    /// <summary>Out-quad, the tweens' default easing.</summary>
    private static float OutQuad(double t) => (float)(1 - (1 - t) * (1 - t));

    [Fact]
    public void A_main_scene_ready_at_once_gives_a_bar_from_0_to_1_in_one_second_then_activates()
    {
        using var host = new HeadlessHost();
        BootHarness.Start(host, mainReady: () => true);

        // Boot's first frame: the bar is set to 0, the load starts and is ready in the same
        // frame's test, and the second fill starts from where the bar stands.
        host.Step(Frame);
        Assert.Equal(0f, Bar().FillAmount);

        // Halfway through the one-second fill the easing gives 1 - 0.5 * 0.5 = 0.75. One frame
        // moves the bar by about 0.017 here, so the tolerance of 0.005 also catches a fill that
        // starts a frame early or late.
        host.RunFor(0.5);
        Assert.Equal(OutQuad(0.5), Bar().FillAmount, tolerance: 0.005f);
        Assert.False(MainActive(host));

        host.RunFor(0.5);
        Assert.Equal(1f, Bar().FillAmount, tolerance: 0.0001f);
        Assert.False(MainActive(host)); // released by the fill's completion, activated in a following frame
        Assert.True(host.RunUntil(() => MainActive(host), timeout: 3 * Frame));
        Assert.Null(SceneObject.Find("imgProgress"));
    }

    [Fact]
    public void A_load_of_5_seconds_rests_at_09_from_2_seconds_then_runs_to_1_in_one_more_second()
    {
        using var host = new HeadlessHost();
        var ready = false;
        BootHarness.Start(host, mainReady: () => ready);
        host.Step(Frame);

        // Halfway through the two-second fill: 0.9 * 0.75 = 0.675.
        host.RunFor(1.0);
        Assert.Equal(0.9f * OutQuad(1.0 / 2), Bar().FillAmount, tolerance: 0.005f);
        host.RunFor(1.0);
        Assert.Equal(0.9f, Bar().FillAmount, tolerance: 0.0001f);
        // Brings the total to five seconds. The bar must not creep past 0.9 while the load is
        // unfinished.
        host.RunFor(3.0);
        Assert.Equal(0.9f, Bar().FillAmount, tolerance: 0.0001f);
        Assert.False(MainActive(host));

        // The lambda given to `Start` captures this variable, so the preparation loop sees the
        // change the next time it polls.
        ready = true; // 5 s after the boot frame
        host.Step(Frame); // the load reports ready; the second fill starts at 0.9
        Assert.Equal(0.9f, Bar().FillAmount, tolerance: 0.0001f);
        host.RunFor(0.5);
        // The second fill covers only the remaining tenth: 0.9 + 0.1 * 0.75 = 0.975 at its
        // midpoint.
        Assert.Equal(0.9f + 0.1f * OutQuad(0.5), Bar().FillAmount, tolerance: 0.005f);
        Assert.False(MainActive(host));
        host.RunFor(0.5);
        Assert.Equal(1f, Bar().FillAmount, tolerance: 0.0001f);
        Assert.False(MainActive(host));
        // Released by the fill's completion, activated in a following frame.
        Assert.True(host.RunUntil(() => MainActive(host), timeout: 3 * Frame));
    }

    [Fact]
    public void A_main_scene_that_never_gets_ready_leaves_the_bar_at_09_and_the_label_cycling()
    {
        using var host = new HeadlessHost();
        BootHarness.Start(host, mainReady: () => false);
        host.RunFor(30);
        Assert.Equal(0.9f, Bar().FillAmount, tolerance: 0.0001f);
        Assert.False(MainActive(host));
        // Thirty frames are more than one full cycle of 4 * 6 = 24, so all four texts turn up
        // whatever point the cycle has reached after 30 seconds.
        var seen = new HashSet<string>();
        for (var i = 0; i < 30; i++)
        {
            host.Step(Frame);
            seen.Add(LoadingLabel().Text);
        }
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void The_label_shows_Loading_with_no_to_three_dots_each_for_a_tenth_of_a_second()
    {
        using var host = new HeadlessHost();
        BootHarness.Start(host, mainReady: () => false);
        var texts = new List<string>();
        // Sixty frames are exactly ten runs of six. The last run is therefore complete, and the
        // check below can demand six frames of every run without an exception for the end.
        for (var i = 0; i < 60; i++)
        {
            host.Step(Frame);
            texts.Add(LoadingLabel().Text);
        }

        // Runs of equal text: each state lasts six frames of 1/60 s, in the order of the cycle.
        var runs = new List<(string Text, int Frames)>();
        foreach (var t in texts)
        {
            // Extends the last run while the text stays the same and opens a new one when it
            // changes.
            if (runs.Count > 0 && runs[^1].Text == t) runs[^1] = (t, runs[^1].Frames + 1);
            else runs.Add((t, 1));
        }
        string[] cycle = ["Loading", "Loading.", "Loading..", "Loading..."];
        for (var i = 0; i < runs.Count; i++)
        {
            Assert.Equal(cycle[i % 4], runs[i].Text);
            Assert.Equal(6, runs[i].Frames);
        }
    }

    [Fact]
    public void Managers_exist_before_the_boot_frame_and_outlive_the_boot_scene()
    {
        using var host = new HeadlessHost();
        // Without `mainReady` or `onPrepare` the harness keeps the scene as the game registers it,
        // so this start loads the real main scene.
        BootHarness.Start(host);
        Assert.NotNull(GameModel.Instance);
        Assert.NotNull(GameManager.Instance);
        Assert.Null(GameModel.Instance!.profileData); // the boot frame has not run yet

        Assert.True(host.RunUntil(() => MainActive(host), timeout: 3));
        Assert.False(GameModel.Instance!.IsDestroyed);
        Assert.False(GameManager.Instance!.IsDestroyed);
        Assert.True(GameModel.Instance.SceneObject.IsKeptAcrossScenes);
        Assert.Null(SceneObject.Find(nameof(BootGame)));
    }

    [Fact]
    public void On_the_first_run_the_flag_and_profile_are_stored_before_the_main_scene_loads_and_the_flag_is_set_before_it_builds()
    {
        using var host = new HeadlessHost();
        // Nullable so that a callback that never ran leaves null, which `Assert.True` rejects just
        // as it rejects false.
        bool? flagStored = null, profileOnDisk = null, firstInitAtBuild = null;
        BootHarness.Start(host, onPrepare: () =>
        {
            // Reads the file through a new settings object instead of asking
            // `Application.Settings`, so values that are set but not yet saved would not pass.
            var disk = BootHarness.ReadStored(host);
            flagStored = disk.GetInt("FIRST_INIT") == 1;
            profileOnDisk = disk.HasKey(GameModel.KEY_USER);
        });
        // `??=` keeps the value from the first activation that reports one; later activations
        // cannot overwrite it.
        host.Runtime.Scenes.SceneActivated += _ => firstInitAtBuild ??= GameController.Instance.isFirstInit;

        Assert.True(host.RunUntil(() => MainActive(host), timeout: 3));
        Assert.True(flagStored);
        Assert.True(profileOnDisk);
        Assert.True(firstInitAtBuild);
    }
}
