/*
 * Checks the reward popup's cycle: fade in, reveal the name and claim button, then fade out and
 * switch off, including calls that arrive in the middle of a fade. Parts builds a popup by hand on
 * the fixture's canvas and condenses its state into Alpha, Shown and Live. Tests call ShowPopup or
 * HidePopup, or tap the claim button, and move the host's clock to reach a chosen point in a fade.
 * No real time passes, so the moments are repeatable.
 */
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Ui;
using Vorda.Game.Config;
using Vorda.Game.Ui;

namespace Vorda.Game.Tests.Ui;

public class PopupRewardTests
{
    private sealed class Parts
    {
        public readonly PopupReward Popup;
        public readonly List<int> Claims;

        public Parts(UiFixture ui) => Popup = Build(ui.Canvas, out Claims);

        public XButton Claim => Popup._btnClaim!;
        public Label Name => Popup._txtName!;
        public float Alpha => Popup._canvasGroup!.Alpha;
        public bool Shown => Popup.SceneObject.ActiveSelf;
        /// <summary>
        /// True only when the button is active and interactable and the name is showing, so the
        /// reveal is tested as one step. False means at least one of the three is off, not that all
        /// are.
        /// </summary>
        public bool Live => Claim.SceneObject.ActiveSelf && Claim.Interactable && Name.SceneObject.ActiveSelf;

        private static PopupReward Build(SceneObject canvas, out List<int> claims)
        {
            var root = SceneObject.CreateUi("PopupReward", canvas);
            root.RectTransform.Stretch();
            // Built switched off, so ShowPopup is what turns it on.
            root.SetActive(false);
            var group = root.AddComponent<FadeGroup>();
            var card = SceneObject.CreateUi("_imgCard", root).AddComponent<Image>();
            var name = SceneObject.CreateUi("_txtName", root).AddComponent<Label>();
            var claimObject = SceneObject.CreateUi("_btnClaim", root);
            // The button gets a real area in the middle of the canvas, so that a tap on it has
            // something to hit.
            claimObject.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 150));
            var image = claimObject.AddComponent<Image>();
            var claim = claimObject.AddComponent<XButton>();
            claim.optImage = image;
            claim.optButton = claimObject.AddComponent<Button>();
            // A handler left from the scene is dropped on creation; the popup's own claim stays.
            var seen = new List<int>();
            // A lambda cannot capture an out parameter, so the handler captures a local that
            // refers to the same list.
            claims = seen;
            // Attached before the popup component is added, as a handler from the scene would be.
            // Any entry in the list means that this handler survived.
            claim.OnClicked += _ => seen.Add(-1);
            var popup = root.AddComponent<PopupReward>();
            popup._imgCard = card;
            popup._txtName = name;
            popup._btnClaim = claim;
            popup._canvasGroup = group;
            return popup;
        }
    }

    private static MonterConfig Card(int id, string name) => new() { Id = id, Data = new MonterData { Name = name } };

    [Fact]
    public void The_popup_fades_in_then_reveals_name_and_claim_and_a_claim_fades_it_out_once()
    {
        // The click sound is given a clip here, so an empty Played list means that no click was
        // sounded, not that its clip was missing.
        using var ui = new UiFixture(sounds: ["sfx_button_click"]);
        SoundManager.CreateManager();
        var p = new Parts(ui);

        p.Popup.ShowPopup(Card(7, "Ember Drake"));
        Assert.True(p.Shown);
        Assert.Equal((0f, false), (p.Alpha, p.Live));
        Assert.Equal("Ember Drake", p.Name.Text);

        // A tap during the fade-in finds no live button.
        ui.Host.Step(0.25);
        ui.Host.Tap(p.Claim.SceneObject);
        Assert.False(p.Live);
        Assert.True(p.Alpha is > 0f and < 1f);
        // Together with the 0.25 s step this puts the clock about 0.55 s after the show, past the
        // end of the fade-in.
        ui.Host.RunFor(0.3);
        Assert.Equal((1f, true), (p.Alpha, p.Live));
        Assert.Empty(ui.Played);

        // The claim turns its button off before the click sound would play, so it is silent.
        ui.Host.Tap(p.Claim.SceneObject);
        Assert.Empty(ui.Played);
        Assert.False(p.Claim.Interactable);
        ui.Host.Step();
        Assert.True(p.Alpha < 1f);
        // A second tap during the fade-out does nothing: a second hide would finish the fade at once.
        ui.Host.Tap(p.Claim.SceneObject);
        Assert.True(p.Shown);
        Assert.True(p.Alpha > 0f);
        ui.Host.RunFor(0.6);
        Assert.False(p.Shown);
        Assert.Empty(p.Claims);
    }

    [Fact]
    public void Showing_during_the_fade_out_finishes_it_and_fades_in_the_new_card_from_nothing()
    {
        using var ui = new UiFixture();
        var p = new Parts(ui);
        p.Popup.ShowPopup(Card(1, "Stone Golem"));
        ui.Host.RunFor(0.6);
        p.Popup.HidePopup();
        ui.Host.RunFor(0.2);

        // Added while the popup is still fading out and therefore active, so it records just the
        // switches that the next show causes.
        var probe = p.Popup.AddComponent<ActiveLog>();
        p.Popup.ShowPopup(Card(2, "Frost Wyrm"));
        // Off then on: the old fade-out is completed, hiding the popup, before the new card starts
        // from alpha 0.
        Assert.Equal(["off", "on"], probe.Seen);
        Assert.Equal((0f, false, "Frost Wyrm"), (p.Alpha, p.Live, p.Name.Text));
        Assert.Equal(2, p.Popup.Shown!.Id);
        ui.Host.RunFor(0.6);
        Assert.Equal((1f, true), (p.Alpha, p.Live));
    }

    [Fact]
    public void Hiding_during_the_fade_in_reveals_name_and_claim_first_then_fades_out()
    {
        using var ui = new UiFixture();
        var p = new Parts(ui);
        p.Popup.ShowPopup(Card(3, "Storm Roc"));
        ui.Host.RunFor(0.2);

        p.Popup.HidePopup();
        Assert.True(p.Live);
        // Hiding 0.2 s into the fade-in jumps to its end state, so the fade-out starts from full
        // alpha instead of a partial one.
        Assert.Equal(1f, p.Alpha);
        ui.Host.RunFor(0.6);
        Assert.False(p.Shown);
    }

    private sealed class ActiveLog : Component
    {
        public readonly List<string> Seen = [];
        /// <summary>
        /// Adding the component to an active object enables it at once; this flag keeps that first
        /// call out of the log.
        /// </summary>
        private bool _first = true;

        protected override void OnEnable()
        {
            if (!_first) Seen.Add("on");
            _first = false;
        }

        protected override void OnDisable() => Seen.Add("off");
    }
}
