/*
 * Checks what instantiating a template copies, shares, repoints or drops. Templates are built as
 * small trees whose components hold plain values, collections and references, then instantiated
 * and compared with their source. References into the tree must lead to the matching part of the
 * copy, while those to outside objects stay as they were. The second class checks the same for
 * plain record objects held by a component. Each test gets a new headless host, because xUnit
 * makes a new instance of the class per test.
 */
using System.Numerics;
using DressUp.Engine.Hosting;

namespace DressUp.Engine.Tests.Core;

public sealed class TemplateCopyTests : IDisposable
{
    /// <summary>
    /// No template test can do without an engine, and creating the host makes a fresh one current.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// One field for each kind of value the copier must treat differently.
    /// </summary>
    internal sealed class Holder : Behaviour
    {
        public int Number;
        public string Text = "";
        public SceneObject? Inside;
        public Holder? Sibling;
        public SceneObject? Outside;
        public SceneObject[] Array = [];
        public Vector2[] Points = [];
        public List<Component> List = new();
        public Vector3 Offset;
        public Sprite? Picture;
        public Action? Callback;
        /// <summary>
        /// Stays 0 on a template, so 1 on a copy means that it woke exactly once.
        /// </summary>
        public int AwakeCount;

        protected override void Awake() => AwakeCount++;
    }

    [Fact]
    public void CopyReproducesTheTreeAndRepointsInnerReferences()
    {
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateTemplate("doll");
        var arm = SceneObject.CreateTemplate("arm");
        arm.SetParent(template);
        var hAll = template.AddComponent<Holder>();
        var hArm = arm.AddComponent<Holder>();
        var tex = new Texture2D("t", 4, 4);
        var sprite = Sprite.Create(tex);
        hAll.Number = 7;
        hAll.Text = "hello";
        hAll.Inside = arm;
        hAll.Sibling = hArm;
        hAll.Outside = outside;
        // The array and the list each mix an inner with an outer reference, so elements must be
        // judged one by one.
        hAll.Array = [arm, outside];
        hAll.Points = [new Vector2(1, 2), new Vector2(-3, 4)];
        hAll.List = [hArm, outside.Transform];
        hAll.Offset = new Vector3(1, 2, 3);
        hAll.Picture = sprite;
        hAll.Callback = () => { };

        var copy = SceneObject.Instantiate(template);
        var c = copy.GetComponent<Holder>()!;
        var copyArm = copy.Find("arm")!;

        Assert.NotSame(template, copy);
        Assert.Equal(7, c.Number);
        Assert.Equal("hello", c.Text);
        Assert.Same(copyArm, c.Inside);
        Assert.Same(copyArm.GetComponent<Holder>(), c.Sibling);
        Assert.Same(outside, c.Outside);
        Assert.Equal([copyArm, outside], c.Array);
        // The copy needs an array of its own: repointing elements in a shared one would change the
        // template too.
        Assert.NotSame(hAll.Array, c.Array);
        Assert.Equal([new Vector2(1, 2), new Vector2(-3, 4)], c.Points);
        Assert.NotSame(hAll.Points, c.Points);
        Assert.Same(copyArm.GetComponent<Holder>(), c.List[0]);
        Assert.Same(outside.Transform, c.List[1]);
        Assert.Equal(new Vector3(1, 2, 3), c.Offset);
        Assert.Same(sprite, c.Picture);
        // The delegate is not carried over, so a copy starts without a callback.
        Assert.Null(c.Callback);

        // The template is untouched and never woke up.
        Assert.Same(arm, hAll.Inside);
        Assert.Equal(0, hAll.AwakeCount);
        Assert.True(template.IsTemplate);
        Assert.Equal(1, c.AwakeCount);
        Assert.False(copy.IsTemplate);
    }

    [Fact]
    public void CopyKeepsTheWorldPlacementUnlessGivenOne()
    {
        var template = SceneObject.CreateTemplate("t");
        template.Transform.LocalPosition = new Vector3(3, 4, 0);
        template.Transform.LocalScale = new Vector3(2, 2, 1);
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);

        // The parent stands at (10, 0, 0), yet the copy's world position stays (3, 4, 0). Keeping
        // the local position instead would put it at (13, 4, 0).
        var a = SceneObject.Instantiate(template, parent);
        Assert.Equal(new Vector3(3, 4, 0), a.Transform.Position);
        Assert.Same(parent, a.Parent);

        // A given placement replaces the position but leaves the template's scale.
        var b = SceneObject.Instantiate(template, new Vector3(-1, -1, 0), Quaternion.Identity);
        Assert.Equal(new Vector3(-1, -1, 0), b.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 1), b.Transform.LocalScale);
        Assert.Equal(new Vector3(3, 4, 0), template.Transform.LocalPosition);
    }

    [Fact]
    public void InactiveChildOfACopyStaysAsleepAndTheCopyIsInjectedBeforeAwake()
    {
        var order = new List<string>();
        // Only the root "t" is expected in the log; the inactive child "hidden" adds no entry.
        _host.Engine.ObjectInjector = o => order.Add("inject " + o.Name);
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<Holder>();
        var hidden = SceneObject.CreateTemplate("hidden");
        hidden.SetParent(template);
        hidden.SetActive(false);
        var hh = hidden.AddComponent<Holder>();

        var copy = SceneObject.Instantiate(template);
        order.Add("awake " + copy.GetComponent<Holder>()!.AwakeCount);
        Assert.Equal(["inject t", "awake 1"], order);
        // The child and its component are copied, but Awake does not run while the child is
        // inactive.
        Assert.Equal(0, copy.Find("hidden")!.GetComponent<Holder>()!.AwakeCount);
        _ = hh;
    }

    [Fact]
    public void InstantiatingAComponentReturnsTheMatchingComponentOfTheCopy()
    {
        var template = SceneObject.CreateTemplate("t");
        // Two components of one type: returning the first match would give Number 1 instead of 2.
        template.AddComponent<Holder>().Number = 1;
        var second = template.AddComponent<Holder>();
        second.Number = 2;
        var copy = SceneObject.Instantiate(second);
        Assert.Equal(2, copy.Number);
        Assert.NotSame(second, copy);
    }
}

public sealed class TemplateRecordCopyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Carries the marks of a record to be copied: every component copy gets its own Entry, with
    /// Target repointed.
    /// </summary>
    [Serializable]
    public sealed class Entry : ICopiedRecord
    {
        public SceneObject? Target;
        public int Kind;
    }

    /// <summary>
    /// Has neither the attribute nor the interface that Entry has, so template and copy hold the
    /// same instance.
    /// </summary>
    public sealed class Unmarked
    {
        public SceneObject? Target;
    }

    public sealed class WithRecords : Behaviour
    {
        public List<Entry> Entries = new();
        public Entry? Same;
        public Unmarked? Shared;
    }

    [Fact]
    public void RecordsAreCopiedWithTheirReferencesRepointedAndOthersStayShared()
    {
        var template = SceneObject.CreateTemplate("window");
        var art = SceneObject.CreateTemplate("art");
        art.SetParent(template);
        var holder = template.AddComponent<WithRecords>();
        // One entry is reached by two paths, the list and the field Same. The copy must keep that
        // identity, with one new entry behind both rather than two equal ones.
        var entry = new Entry { Target = art, Kind = 3 };
        holder.Entries.Add(entry);
        holder.Same = entry;
        holder.Shared = new Unmarked { Target = art };

        var copy = SceneObject.Instantiate(template).GetComponent<WithRecords>()!;
        var copiedArt = copy.SceneObject.Find("art");

        Assert.NotSame(entry, copy.Entries[0]);
        Assert.Same(copiedArt, copy.Entries[0].Target);
        Assert.Equal(3, copy.Entries[0].Kind);
        Assert.Same(copy.Entries[0], copy.Same);
        // As the object is shared whole, its Target still leads to the template's art.
        Assert.Same(holder.Shared, copy.Shared);
        // Repointing happens on the new entry; the template's own entry keeps its target.
        Assert.Same(art, entry.Target);
    }
}
