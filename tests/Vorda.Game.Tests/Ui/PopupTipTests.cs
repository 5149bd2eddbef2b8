using Vorda.Engine.Core;
using Vorda.Engine.Ui;
using Vorda.Game.Ui;

namespace Vorda.Game.Tests.Ui;

public class PopupTipTests
{
    /// <summary>
    /// A third of the 0.03 s that a character takes, so each character falls in a frame of its own
    /// and can be seen singly.
    /// </summary>
    private const double Frame = 0.01;

    private static readonly string[] Expected =
    [
        "Welcome to Vorda AR world!<br> I know you are a new member, then I will introduce some options",
        "Camera AR <br> You can scan your card by your camera. Try tap a screen to focus on card",
        "Searching <br> You can find a card can scan in here",
        "Calculator Battle Machine <br> You can use this for your real battle with your friend",
        "And now. Let's enjoy this app",
    ];

    private static PopupTip Build(UiFixture ui)
    {
        var root = SceneObject.CreateUi("PopupTip", ui.Canvas);
        var group = root.AddComponent<FadeGroup>();
        var area = SceneObject.CreateUi("Message", root);
        var messageGroup = area.AddComponent<FadeGroup>();
        // The message area starts transparent, so the test can watch it fade in apart from the
        // popup.
        messageGroup.Alpha = 0f;
        var label = SceneObject.CreateUi("_txtInfo", area).AddComponent<Label>();
        var tip = root.AddComponent<PopupTip>();
        tip._canvasGroup = group;
        tip._canvasGroupMessage = messageGroup;
        tip._txtInfo = label;
        root.SetActive(false);
        return tip;
    }

    private sealed record Change(double Time, string Text);

    /// <summary>Characters that show: the text less its "&lt;br&gt;" tags (the only markup the messages hold).</summary>
    private static int Visible(string text) => text.Replace("<br>", "", StringComparison.Ordinal).Length;

    [Fact]
    public void The_tutorial_types_its_five_messages_character_by_character_with_a_second_after_each_then_fades_away()
    {
        using var ui = new UiFixture();
        var tip = Build(ui);
        var label = tip._txtInfo!;
        var host = ui.Host;
        var start = host.Runtime.Time.GameTime;
        tip.ShowTip();

        var changes = new List<Change>();
        var messageAlphas = new List<float>();
        var last = label.Text;
        double? hiddenAt = null;
        for (var i = 0; i < 3000 && hiddenAt is null; i++)
        {
            host.Step(Frame);
            messageAlphas.Add(tip._canvasGroupMessage!.Alpha);
            if (label.Text != last) changes.Add(new Change(host.Runtime.Time.GameTime - start, last = label.Text));
            if (!tip.SceneObject.ActiveSelf) hiddenAt = host.Runtime.Time.GameTime - start;
        }

        // Group the texts between emptyings: each message appears as its prefixes, one more character each time.
        var messages = new List<List<Change>> { new() };
        foreach (var change in changes)
        {
            if (change.Text.Length > 0) messages[^1].Add(change);
            else if (messages[^1].Count > 0) messages.Add([]);
        }
        Assert.Equal(Expected, messages.Select(m => m[^1].Text));
        for (var m = 0; m < messages.Count; m++)
        {
            var typed = messages[m];
            // One step a visible character; a tag never shows half typed, it comes whole with the character after it.
            Assert.Equal(Visible(Expected[m]), typed.Count);
            for (var c = 0; c < typed.Count; c++)
            {
                Assert.StartsWith(typed[c].Text, Expected[m], StringComparison.Ordinal);
                Assert.True(typed[c].Text.LastIndexOf('<') <= typed[c].Text.LastIndexOf('>'), $"half a tag shows: \"{typed[c].Text}\"");
                Assert.Equal(c + 1, Visible(typed[c].Text));
            }
            for (var c = 1; c < typed.Count; c++)
                Assert.InRange(typed[c].Time - typed[c - 1].Time, 0.03 - 1e-6, 0.03 + Frame + 1e-6);
            if (m + 1 < messages.Count)
            {
                // Last character, its 0.03 s, the 1 s pause, then the next message empties the label.
                var next = changes.First(ch => ch.Time > typed[^1].Time && ch.Text.Length == 0);
                Assert.InRange(next.Time - typed[^1].Time, 1.03 - 1e-6, 1.03 + 2 * Frame + 1e-6);
            }
        }

        // The message area fades in once and never fades out between messages.
        Assert.Equal(1f, messageAlphas[(int)(0.75 / Frame)]);
        for (var i = 1; i < messageAlphas.Count; i++) Assert.True(messageAlphas[i] >= messageAlphas[i - 1]);

        // 0.5 s fade in, then per message a frame, 0.2 s fade, a frame and 0.03 s a character, 1 s pause; 0.5 s fade out.
        var characters = Expected.Sum(Visible);
        var expected = 0.5 + Frame + Expected.Length * (0.2 + Frame + 1) + characters * 0.03 + 0.5;
        Assert.NotNull(hiddenAt);
        Assert.InRange(hiddenAt!.Value, expected - 1e-6, expected + 12 * Frame);
        Assert.Equal(0f, tip._canvasGroup!.Alpha);
    }

    [Fact]
    public void After_the_first_message_the_tutorial_allocates_nothing_through_the_others_and_its_fade_out()
    {
        // A whole run in a world of its own first pays what the process sets up once (type caches,
        // code paths that tests on other threads may or may not have run already).
        using (var warm = new UiFixture())
        {
            var first = Build(warm);
            first.ShowTip();
            Assert.True(warm.Host.RunUntil(() => !first.SceneObject.ActiveSelf, timeout: 60));
        }
        using var ui = new UiFixture();
        var tip = Build(ui);
        tip.ShowTip();
        // The first message is the longest: once it is typed, the label's buffers have grown to fit any.
        Assert.True(ui.Host.RunUntil(() => tip.LoadMessageCompleted, timeout: 10));
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3000 && tip.SceneObject.ActiveSelf; i++) ui.Host.Step(Frame);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(tip.SceneObject.ActiveSelf);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void At_sixty_frames_a_second_a_message_still_takes_three_hundredths_a_character()
    {
        using var ui = new UiFixture();
        var tip = Build(ui);
        tip.SceneObject.SetActive(true);
        var message = PopupTip.Messages[0];
        tip.StartRoutine(tip.ITyping(message));
        var start = ui.Host.Runtime.Time.GameTime;
        Assert.True(ui.Host.RunUntil(() => tip.LoadMessageCompleted, timeout: 10));
        // One frame before typing starts, then 0.03 s for each visible character, to within a frame.
        Assert.InRange(ui.Host.Runtime.Time.GameTime - start, Visible(message) * 0.03, Visible(message) * 0.03 + 2.0 / 60 + 1e-6);
    }

    [Fact]
    public void A_message_empties_the_label_twice_and_one_asked_for_while_typing_is_dropped()
    {
        using var ui = new UiFixture();
        var tip = Build(ui);
        var label = tip._txtInfo!;
        label.Text = "left over";
        tip.SceneObject.SetActive(true);

        tip.LoadMessage("Hi<br>there");
        Assert.Equal("", label.Text);
        Assert.False(tip.LoadMessageCompleted);
        // Written between the two emptyings to tell them apart: it must survive the fade and
        // vanish when typing starts.
        label.Text = "stray";
        // One step as long as the fade finishes it and starts the typing routine, which touches
        // the label only in the next frame.
        ui.Host.Step(0.2);
        Assert.True(tip.IsTyping);
        Assert.Equal("stray", label.Text);
        ui.Host.Step(Frame);
        // Typing began by emptying the label again, so the stray text is gone.
        Assert.Equal("H", label.Text);

        // Typing is under way, so this request must leave no trace. The first message has 11
        // characters and needs about 0.33 s, well inside the second that follows.
        tip.LoadMessage("other");
        ui.Host.RunFor(1);
        Assert.Equal("Hi<br>there", label.Text);
        Assert.True(tip.LoadMessageCompleted);
        Assert.False(tip.IsTyping);
    }

    [Fact]
    public void An_empty_message_completes_after_one_frame()
    {
        using var ui = new UiFixture();
        var tip = Build(ui);
        tip.SceneObject.SetActive(true);
        tip.StartRoutine(tip.ITyping(""));
        Assert.True(tip.IsTyping);
        // Typing waits a frame before its first character, so even a message with nothing to type
        // is not complete until this step.
        ui.Host.Step(Frame);
        Assert.True(tip.LoadMessageCompleted);
        Assert.False(tip.IsTyping);
    }

    [Theory]
    [InlineData("a<br>b", new[] { "a", "a<br>b" })]
    [InlineData("<b>Hi</b>", new[] { "<b>H", "<b>Hi</b>" })]
    [InlineData("1 < 2 >", new[] { "1", "1 ", "1 <", "1 < ", "1 < 2", "1 < 2 ", "1 < 2 >" })]
    [InlineData("<br>", new[] { "<br>" })]
    public void A_tag_is_revealed_whole_with_the_character_after_it_and_a_lone_bracket_is_text(string message, string[] steps) =>
        Assert.Equal(steps, PopupTip.Prefixes(message));

    [Fact]
    public void The_messages_are_the_tutorials_own_words_spelling_and_markup_included() => Assert.Equal(Expected, PopupTip.Messages);
}
