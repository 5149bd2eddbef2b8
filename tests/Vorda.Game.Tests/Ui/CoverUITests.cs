/*
 * Runs CoverUI's show and hide fades on a stepped clock and checks the opacity together with the
 * on/off state. Build puts the component on the canvas and its fade group on a child that starts
 * inactive, so switching the face off leaves the component itself active. ActiveProbe records the
 * order of those switches where a show interrupts a hide.
 */
using Vorda.Engine.Core;
using Vorda.Engine.Tweens;
using Vorda.Engine.Ui;
using Vorda.Game.Ui;

namespace Vorda.Game.Tests.Ui;

public class CoverUITests
{
    private static (CoverUI Cover, FadeGroup Group) Build(UiFixture ui)
    {
        var cover = ui.Canvas.AddComponent<CoverUI>();
        var face = SceneObject.CreateUi("Cover", ui.Canvas);
        cover._canvasGroup = face.AddComponent<FadeGroup>();
        face.SetActive(false);
        return (cover, cover._canvasGroup);
    }

    [Fact]
    public void The_cover_fades_in_in_a_tenth_and_out_in_half_a_second_then_turns_off()
    {
        using var ui = new UiFixture();
        var (cover, group) = Build(ui);

        cover.ShowBgCover();
        Assert.True(group.SceneObject.ActiveSelf);
        Assert.Equal(0f, group.Alpha);
        ui.Host.Step(0.05);
        // Half of the tenth of a second gives about 0.866, since the easing starts fast.
        Assert.Equal(Easing.Evaluate(Ease.OutCirc, 0.5f), group.Alpha, 4);
        ui.Host.Step(0.05);
        Assert.Equal(1f, group.Alpha);

        cover.HideBGCover();
        ui.Host.Step(0.25);
        Assert.Equal(1 - Easing.Evaluate(Ease.OutCirc, 0.5f), group.Alpha, 4);
        Assert.True(group.SceneObject.ActiveSelf);
        ui.Host.Step(0.25);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.SceneObject.ActiveSelf);
        Assert.True(cover.SceneObject.IsKeptAcrossScenes);
    }

    [Fact]
    public void Showing_during_the_hide_fade_finishes_it_first_then_fades_in_from_nothing()
    {
        using var ui = new UiFixture();
        var (cover, group) = Build(ui);
        var seen = new List<bool>();
        cover.HideBGCover();
        // Two tenths of the half-second fade leave the hide unfinished.
        ui.Host.Step(0.2);
        Assert.True(group.Alpha is > 0f and < 1f);

        // The hide's completion turns the cover off; the show turns it on again at opacity 0.
        group.AddComponent<ActiveProbe>().Seen = seen;
        cover.ShowBgCover();
        Assert.Equal([false, true], seen);
        Assert.Equal(0f, group.Alpha);
        ui.Host.Step(0.1);
        Assert.Equal(1f, group.Alpha);
        // This wait outlasts a whole hide, so one still running would have turned the cover off.
        ui.Host.Step(0.5);
        Assert.True(group.SceneObject.ActiveSelf);
        Assert.Equal(1f, group.Alpha);
    }

    private sealed class ActiveProbe : Component
    {
        public List<bool>? Seen;
        private bool _created;

        protected override void OnEnable()
        {
            // The enabling that comes with adding the component is skipped; only later ones are
            // recorded.
            if (_created) Seen?.Add(true);
            _created = true;
        }

        protected override void OnDisable() => Seen?.Add(false);
    }
}
