/*
 * Checks what instantiating a scene object copies, what it shares, and when the copy's lifecycle
 * callbacks run. Two private components act as probes: Item holds one field for each kind of value
 * or reference and logs its callbacks to a static list, while Roster rebuilds its own list through
 * the copy hook. The tests build a template under a headless host, instantiate it and compare both
 * sides. The later tests do the same for UI objects, down to the number of draw calls.
 */
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Tests;

public sealed class TemplateTests
{
    /// <summary>
    /// Shared by all Item instances, templates and copies alike, so a test that asserts on it must
    /// clear it first. xUnit runs the tests of one class one after another, so they do not mix
    /// their entries.
    /// </summary>
    private static readonly List<string> Events = [];
    private static readonly Vorda.Engine.Mathematics.Color Tint = new(1, 0, 0);

    private sealed class Item : Component
    {
        public int Count;
        private string _label = "";
        public SceneObject? Target;          // inside or outside the copied subtree
        public Item? Partner;
        public Transform? Anchor;
        public object? Shared;               // any other reference stays as it is
        /// <summary>
        /// Readonly, so a copy keeps the list its own initializer made: the template's holds one
        /// entry in the first test, the copy's none.
        /// </summary>
        public readonly List<int> Buffer = [];
        /// <summary>
        /// Opted out of copying, so a copy shows the initializer's -1 even when the template holds
        /// 99.
        /// </summary>
        [NotCopied] public int Cache = -1;
        /// <summary>
        /// Records the label as it was when OnCreate ran, which shows whether the fields were
        /// filled in before that callback. A template that never ran still has "" here, so any
        /// other text on its copy comes from the copy's own OnCreate.
        /// </summary>
        public string LabelAtCreate = "";

        public string Label
        {
            get => _label;
            set => _label = value;
        }

        protected internal override void OnCreate()
        {
            LabelAtCreate = _label;
            Events.Add($"create {Name}");
        }

        protected internal override void OnEnable() => Events.Add($"enable {Name}");
        protected internal override void OnStart() => Events.Add($"start {Name}");
        protected internal override void OnDisable() => Events.Add($"disable {Name}");
    }

    /// <summary>Takes part in the copy: its list is its own, with references pointed at the copy.</summary>
    private sealed class Roster : Component
    {
        public List<SceneObject> Members = [];
        public bool WasCopied;

        /// <summary>
        /// Reads the list from the original and maps each entry: an object inside the copied
        /// subtree becomes its copy, one outside comes back unchanged. So [body, hidden, outside]
        /// turns into the copied body, the copied hidden object and the same outside object.
        /// </summary>
        protected internal override void OnCopied(Component original, TemplateCopy copy)
        {
            var from = ((Roster)original).Members;
            // A new list is assigned rather than the current one edited, because a plainly copied
            // field would refer to the template's list and clearing it would empty the template
            // too.
            Members = new List<SceneObject>(from.Count);
            foreach (var m in from) Members.Add(copy.Map(m)!);
            WasCopied = true;
        }
    }

    [Fact]
    public void A_copy_has_the_templates_objects_flags_transforms_and_field_values()
    {
        using var host = new HeadlessHost();
        Events.Clear();
        var outside = new SceneObject("Outside");
        var template = new SceneObject("Card");
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        template.Transform.LocalScale = new Vector3(2, 2, 2);
        var body = new SceneObject("Body", template);
        body.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var hidden = new SceneObject("Hidden", body);
        hidden.SetActive(false);
        var shared = new object();

        var item = template.AddComponent<Item>();
        item.Count = 7;
        item.Label = "seven";
        item.Target = outside;
        item.Anchor = body.Transform;
        item.Shared = shared;
        item.Buffer.Add(1);
        item.Cache = 99;
        var bodyItem = body.AddComponent<Item>();
        // These two references point from the child up to the template and its component, so they
        // can only be remapped correctly if the copies of both are known when the child's fields
        // are set.
        bodyItem.Target = template;
        bodyItem.Partner = item;
        bodyItem.Enabled = false;
        var roster = template.AddComponent<Roster>();
        roster.Members.AddRange([body, hidden, outside]);

        var copy = SceneObject.Instantiate(template);

        Assert.NotSame(template, copy);
        Assert.Equal(["Body"], copy.Children.Select(c => c.Name));
        var copyBody = copy.Children[0];
        var copyHidden = Assert.Single(copyBody.Children);
        Assert.Equal(("Hidden", false, false), (copyHidden.Name, copyHidden.ActiveSelf, copyHidden.ActiveInHierarchy));
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(2, 2, 2)), (copy.Transform.LocalPosition, copy.Transform.LocalScale));
        Assert.Equal(body.Transform.LocalRotation, copyBody.Transform.LocalRotation);

        var c = copy.GetComponent<Item>()!;
        Assert.NotSame(item, c);
        Assert.Equal((7, "seven"), (c.Count, c.Label));
        // References inside the subtree point at the copies, those outside stay.
        Assert.Same(outside, c.Target);
        // The field holds a Transform, so remapping has to cover components as well as scene
        // objects.
        Assert.Same(copyBody.Transform, c.Anchor);
        Assert.Same(shared, c.Shared);
        var cb = copyBody.GetComponent<Item>()!;
        Assert.Same(copy, cb.Target);
        Assert.Same(c, cb.Partner);
        Assert.False(cb.Enabled);
        // Readonly buffers and opted-out fields are the copy's own.
        Assert.NotSame(item.Buffer, c.Buffer);
        Assert.Empty(c.Buffer);
        Assert.Equal(-1, c.Cache);
        // The hook ran and could remap what a shallow copy would have shared.
        var r = copy.GetComponent<Roster>()!;
        Assert.True(r.WasCopied);
        Assert.Equal([copyBody, copyHidden, outside], r.Members);
        // The template's list must still name its own objects, which would fail if the hook had
        // changed a shared list.
        Assert.Equal([body, hidden, outside], roster.Members);
    }

    [Fact]
    public void A_copy_starts_its_life_as_a_new_object_with_its_fields_already_set()
    {
        using var host = new HeadlessHost();
        Events.Clear();
        var template = new SceneObject("T");
        template.SetActive(false); // a template kept out of the world never runs
        template.AddComponent<Item>().Label = "from template";
        new SceneObject("Child", template).AddComponent<Item>();
        var parent = new SceneObject("List");
        host.Step();
        Assert.Empty(Events);

        // Passing active: true overrides the template's own inactive flag, so the create and
        // enable callbacks run inside this call, with no step needed.
        var copy = SceneObject.Instantiate(template, parent, active: true);
        Assert.Same(parent, copy.Parent);
        // The parent is created and enabled before its child is created; the callbacks do not run
        // as one pass of creates followed by one of enables.
        Assert.Equal(["create T", "enable T", "create Child", "enable Child"], Events);
        Assert.Equal("from template", copy.GetComponent<Item>()!.LabelAtCreate);
        Events.Clear();
        host.Step();
        // OnStart waits for the next step, and again the parent comes first.
        Assert.Equal(["start T", "start Child"], Events);

        // Kept inactive, as the template is: nothing runs until it is switched on.
        Events.Clear();
        // With no active argument the copy takes over the template's inactive flag, and its
        // OnCreate is put off until the first activation.
        var quiet = SceneObject.Instantiate(template, parent);
        host.Step();
        Assert.Empty(Events);
        quiet.SetActive(true);
        Assert.Equal(["create T", "enable T", "create Child", "enable Child"], Events);
    }

    [Fact]
    public void A_ui_copy_keeps_its_rect_and_a_template_in_use_is_left_alone()
    {
        using var host = new HeadlessHost();
        Events.Clear();
        var canvas = Canvas.Create("Canvas");
        var row = SceneObject.CreateUi("Row", canvas.SceneObject);
        row.RectTransform.Place(new Vector2(0, 1), new Vector2(10, -20), new Vector2(300, 80));
        var icon = SceneObject.CreateUi("Icon", row);
        icon.RectTransform.Stretch(4, 4, 4, 4);
        icon.AddComponent<Image>().Color = Tint;

        // The copy goes under the same canvas as the row, so equal local placement must give equal
        // world rectangles.
        var copy = SceneObject.Instantiate(row, canvas.SceneObject);
        var copyIcon = copy.FindChild("Icon")!;
        Assert.Equal(row.RectTransform.WorldRect, copy.RectTransform.WorldRect);
        Assert.Equal(icon.RectTransform.WorldRect, copyIcon.RectTransform.WorldRect);
        Assert.Equal(Tint, copyIcon.GetComponent<Image>()!.Color);

        // Changes the copy's position and colour, then reads the template's to show that neither
        // is shared.
        copy.RectTransform.AnchoredPosition = new Vector2(10, -120);
        copyIcon.GetComponent<Image>()!.Color = Vorda.Engine.Mathematics.Color.White;
        Assert.Equal(new Vector2(10, -20), row.RectTransform.AnchoredPosition);
        Assert.Equal(Tint, icon.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void A_copy_of_a_label_that_was_already_drawn_draws_its_text_too()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Canvas").SceneObject;
        var row = SceneObject.CreateUi("Row", canvas);
        row.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 100));
        row.AddComponent<Label>().Text = "Fire Drake";
        host.Step();
        var one = host.Renderer.Painter.DrawCalls;

        SceneObject.Instantiate(row, canvas); // same size, same place: its layout must not look current
        host.Step();

        // The painter's count is for the latest frame: one call for the first label, then two with
        // the copy. A second value of 1 would mean that the copy's text was not drawn.
        Assert.Equal((1, 2), (one, host.Renderer.Painter.DrawCalls));
    }
}
