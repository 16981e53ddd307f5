/*
 * Exercises the field checks, automatic linking and initialisation order of CheckedComponent.
 * Small component classes carry fields that trip or avoid a rule, and the tests put them on scene
 * objects inside a HeadlessHost and compare the messages it logged. Checks normally run when a
 * component is created, which waits until its object is active, so fields have to be filled while
 * the object is still inactive. InitCheckedComponent does the same linking and checking on demand,
 * which classes marked CanBeAddedInRuntime depend on.
 */
using DressUp.Engine;
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.Tests.Utils;

public enum Mood
{
    /// <summary>
    /// The numeric value matters: an enum field left unset holds 0, which the check treats like a
    /// number left at 0.
    /// </summary>
    Calm = 0,
    Happy = 1,
}

public sealed class ZeroFloat : CheckedComponent
{
    public float speed;
}

public sealed class ZeroFloatNegativeAllowed : CheckedComponent
{
    /// <summary>
    /// The attribute lifts only the rule against values below 0, so the default 0 is still an
    /// error.
    /// </summary>
    [CanBeNegative] public float speed;
}

public sealed class NegativeInt : CheckedComponent
{
    /// <summary>
    /// The reverse case: 0 would pass, but -3 breaks the rule that remains.
    /// </summary>
    [CanBeZero] public int count = -3;
}

public sealed class EnumField : CheckedComponent
{
    public Mood mood;
}

public sealed class EnumFieldZeroAllowed : CheckedComponent
{
    [CanBeZero] public Mood mood;
}

public sealed class Arrays : CheckedComponent
{
    [CanBeEmpty] public SceneObject[] empty = Array.Empty<SceneObject>();
    /// <summary>
    /// CanBeEmpty excuses a length of 0, not null elements. Two nulls must still give one message,
    /// since the report is made per array.
    /// </summary>
    [CanBeEmpty] public SceneObject?[] withNull = new SceneObject?[] { null, null };
    /// <summary>
    /// An array that is null itself is not reported, even without an attribute.
    /// </summary>
    public SceneObject[]? unset;
    public string title = "";
}

public sealed class Hidden : CheckedComponent
{
#pragma warning disable CS0169, CS0414, IDE0051, IDE0052 // read by the checks through reflection
    /// <summary>
    /// Holds 0, so it would be reported if the checks looked beyond public fields.
    /// </summary>
    private float _private;
    [CanBeEmpty] internal string[] Internal = Array.Empty<string>();
#pragma warning restore CS0169, CS0414, IDE0051, IDE0052
    [HideInInspector] public float hiddenValue;
    [NonSerialized] public float runtimeValue;
}

public sealed class Partner : CheckedComponent
{
    /// <summary>
    /// Initialisation follows this reference into the other component. Left null, it is not
    /// reported.
    /// </summary>
    public Partner? other;
    /// <summary>
    /// NonSerialized keeps the counter out of the checks; otherwise its 0 would log an error of its
    /// own.
    /// </summary>
    [NonSerialized] public int awakeCount;
    /// <summary>
    /// Left at 0, it logs exactly one error per initialisation, so the error count shows how many
    /// times checks ran. Tests that need a quiet log set it to another value.
    /// </summary>
    public int zeroCheck;

    protected override void OnAwake() => awakeCount++;
}

[CanBeAddedInRuntime]
public sealed class AddedLater : CheckedComponent
{
    public float value;
    public bool awoken;

    protected override void OnAwake() => awoken = true;
}

[CanBeAddedInRuntime]
[RequireComponent(typeof(Sibling))]
public sealed class AddedLaterWithLinks : CheckedComponent
{
    [AutoLink] public Sibling? sibling;
    /// <summary>
    /// Assigned after creation in the test, so only a later InitCheckedComponent call can reach it.
    /// </summary>
    public Partner? partner;

}

public sealed class Sibling : Behaviour
{
}

[RequireComponent(typeof(Sibling))]
public sealed class Linker : CheckedComponent
{
    [AutoLink] public Sibling? sibling;
    [AutoLink] public Sibling[]? siblings;
    /// <summary>
    /// Partner is not named in a RequireComponent attribute on this class, so AutoLink leaves the
    /// field null even when a Partner sits on the same object.
    /// </summary>
    [AutoLink] public Partner? notDeclared;
}

public sealed class Parent : CheckedComponent
{
    /// <summary>
    /// Any value above 0 keeps this class from logging errors.
    /// </summary>
    public float size = 1;
}

public sealed class CheckedComponentTests
{
    /// <summary>
    /// Adds the component to an inactive object, lets setUp change its fields and only then
    /// activates it. Activating earlier would check the default values instead of those the test
    /// chose.
    /// </summary>
    private static T Add<T>(string objectName, Action<T>? setUp = null) where T : CheckedComponent, new()
    {
        var obj = new SceneObject(objectName);
        obj.SetActive(false);
        var c = obj.AddComponent<T>();
        setUp?.Invoke(c);
        obj.SetActive(true);
        return c;
    }

    [Fact]
    public void FloatLeftAtZeroIsReportedOnceWithFieldValueClassAndObject()
    {
        using var host = new HeadlessHost();
        Add<ZeroFloat>("Runner");
        Assert.Equal(new[] { "speed is 0 in ZeroFloat on object Runner. It can't be 0. You should set it to something != 0 in the Inspector" }, host.Log.Errors);
    }

    [Fact]
    public void ZeroIsStillReportedWhenOnlyNegativesAreAllowed()
    {
        using var host = new HeadlessHost();
        Add<ZeroFloatNegativeAllowed>("Runner");
        Assert.Single(host.Log.Errors, e => e.Contains("It can't be 0", StringComparison.Ordinal));
    }

    [Fact]
    public void NegativeIntegerIsReportedWhenOnlyZeroIsAllowed()
    {
        using var host = new HeadlessHost();
        Add<NegativeInt>("Counter");
        Assert.Equal(new[] { "count is -3 in NegativeInt on object Counter. It can't be < 0. You should set it to something >= 0 in the Inspector" }, host.Log.Errors);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void EnumAtItsFirstValueCountsAsZero(bool zeroAllowed, int expectedErrors)
    {
        using var host = new HeadlessHost();
        if (zeroAllowed)
        {
            Add<EnumFieldZeroAllowed>("Face");
        }
        else
        {
            Add<EnumField>("Face");
        }

        Assert.Equal(expectedErrors, host.Log.Errors.Count(e => e.StartsWith("mood is 0 in ", StringComparison.Ordinal)));
    }

    [Fact]
    public void ArraysReportNullElementsOnceAndNeverAnUnsetArray()
    {
        using var host = new HeadlessHost();
        // The title is filled so that the null elements are the only thing left to report.
        Add<Arrays>("Lists", a => a.title = "t");
        Assert.Equal(new[] { "A null element found in array withNull in Arrays on object Lists. Make sure you set up the links to all array elemens in Inspector" }, host.Log.Errors);
    }

    [Fact]
    public void EmptyTextIsReported()
    {
        using var host = new HeadlessHost();
        // Here the array gets a real element instead, which leaves the empty title as the single
        // error.
        Add<Arrays>("Lists", a => a.withNull = new SceneObject?[] { new SceneObject("x") });
        Assert.Equal(new[] { "title is empty in Arrays on object Lists. You should set some text for it in the Inspector" }, host.Log.Errors);
    }

    [Fact]
    public void NonPublicHiddenAndUnsavedFieldsAreNeverChecked()
    {
        using var host = new HeadlessHost();
        Add<Hidden>("Quiet");
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void ComponentsPointingAtEachOtherInitialiseOnceEach()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        a.SetActive(false);
        b.SetActive(false);
        var pa = a.AddComponent<Partner>();
        var pb = b.AddComponent<Partner>();
        // Both links are set before either object is active, so the first activation already meets
        // the cycle A to B to A.
        pa.other = pb;
        pb.other = pa;
        a.SetActive(true);
        Assert.True(pb.IsCheckedInitialized); // reached through the field, before B is even active
        b.SetActive(true);
        Assert.Equal(2, host.Log.Errors.Count); // one zeroCheck report each: no repeats, no endless recursion
        Assert.Equal(1, pa.awakeCount);
        Assert.Equal(1, pb.awakeCount);
    }

    [Fact]
    public void RuntimeAddedClassSkipsChecksButStillWakesAndCanBeCheckedLater()
    {
        using var host = new HeadlessHost();
        var c = Add<AddedLater>("Late");
        Assert.True(c.awoken);
        Assert.Empty(host.Log.Errors);
        Assert.Contains(host.Log.Infos, l => l.StartsWith("Component AddedLater ", StringComparison.Ordinal));
        // The explicit call runs the checks that creation skipped, so value, still 0, is reported
        // now.
        c.InitCheckedComponent();
        Assert.Single(host.Log.Errors, e => e.StartsWith("value is 0 in AddedLater on object Late.", StringComparison.Ordinal));
    }

    [Fact]
    public void RuntimeAddedClassIsLinkedAndItsPartnersInitialisedOnlyByTheLaterCall()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Late");
        var sibling = obj.AddComponent<Sibling>();
        // The partner lives on a template, so its initialisation can come only through the link
        // from late.
        var partner = SceneObject.CreateTemplate("Partner").AddComponent<Partner>();
        partner.zeroCheck = 1;
        // The object is already active, so creation runs inside AddComponent, before the partner
        // is assigned on the next line.
        var late = obj.AddComponent<AddedLaterWithLinks>();
        late.partner = partner;

        Assert.Equal(["Component AddedLaterWithLinks can be added in runtime, so its creation skips the initialisation (linking and checking)"], host.Log.Infos.Where(l => l.StartsWith("Component AddedLaterWithLinks", StringComparison.Ordinal)));
        Assert.Null(late.sibling);
        Assert.False(late.IsCheckedInitialized);
        Assert.False(partner.IsCheckedInitialized);

        late.InitCheckedComponent();

        Assert.Same(sibling, late.sibling);
        Assert.True(late.IsCheckedInitialized);
        Assert.True(partner.IsCheckedInitialized);
    }

    [Fact]
    public void AutoLinkFillsDeclaredSiblingsAndLeavesUndeclaredTypesAlone()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Linked");
        obj.SetActive(false);
        var s1 = obj.AddComponent<Sibling>();
        var s2 = obj.AddComponent<Sibling>();
        var partner = obj.AddComponent<Partner>();
        partner.zeroCheck = 1;
        var linker = obj.AddComponent<Linker>();
        obj.SetActive(true);
        Assert.Same(s1, linker.sibling);
        // A single field takes the first match, while an array field takes all of them in the
        // order they were added.
        Assert.Equal(new[] { s1, s2 }, linker.siblings);
        Assert.IsType<Sibling[]>(linker.siblings);
        Assert.Null(linker.notDeclared);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void MissingRequiredSiblingIsReportedAndLeavesTheFieldUnsetOrEmpty()
    {
        using var host = new HeadlessHost();
        var linker = Add<Linker>("Lonely");
        Assert.Null(linker.sibling);
        // With no match, the array field becomes an empty array, whereas the single field stays
        // null.
        Assert.Empty(linker.siblings!);
        Assert.Contains("Component Sibling is required by Linker on object Lonely but the component is missing", host.Log.Errors);
    }

    [Fact]
    public void CreationInitialisesCheckedComponentsBelowBeforeTheirOwnCreation()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Root");
        root.SetActive(false);
        var child = new SceneObject("Child");
        child.SetParent(root);
        // The child is switched off itself, so activating the root does not wake it. Its
        // initialisation can then come only from the root's component looking below itself.
        child.SetActive(false);
        var below = child.AddComponent<Partner>();
        below.zeroCheck = 2;
        root.AddComponent<Parent>();
        root.SetActive(true);
        Assert.True(below.IsCheckedInitialized);
        // Initialised but not awake: the checks ran without OnAwake being called.
        Assert.Equal(0, below.awakeCount);
    }

    [Fact]
    public void CopyOfATemplateStartsUninitialised()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("T");
        var p = template.AddComponent<Partner>();
        // Initialising the template by hand logs its one zeroCheck error, so a second error later
        // must come from the copy.
        p.InitCheckedComponent();
        Assert.Single(host.Log.Errors);
        var copy = SceneObject.Instantiate(template).GetComponent<Partner>()!;
        // The copy runs its own checks at its creation, whatever the template went through.
        Assert.Equal(2, host.Log.Errors.Count);
        Assert.Equal(1, copy.awakeCount);
    }
}
