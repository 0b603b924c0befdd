/*
 * Pins down what SceneObject.Instantiate copies, shares, remaps or leaves out, and how designer
 * events call their listeners. Holder carries fields of many kinds; the main test fills them on a
 * template, copies it, and compares the two field by field. References into the copied hierarchy
 * must point at the copy, while references outside it stay as they are. Further tests cover plain
 * data without an empty constructor, copies under a parent, and event arguments. A TestHost comes
 * first because objects live in its scene.
 */
namespace Engine.Tests;

public class CopyTests
{
    /// <summary>
    /// The ISharedAsset marker makes a copy keep the same instance, where an unmarked class such as
    /// Part is duplicated.
    /// </summary>
    public sealed class Settings : ISharedAsset { public int Value; }

    public sealed class Part
    {
        public string Label = "";
        public Transform? Anchor;
        /// <summary>
        /// Lets an instance point at itself, so the copier must recognise an object it has already
        /// met instead of following the cycle forever.
        /// </summary>
        public Part? Self;
    }

    public sealed class Holder : Behaviour
    {
        public int Number;
        public string Text = "";
        public Vector3 Offset;
        public Transform? Inside;
        public Holder? Sibling;
        public SceneObject? Outside;
        public Transform[] InsideArray = [];
        public List<Holder> Holders = new();
        public int[] Numbers = [];
        public Part Plain = new();
        public Settings? Shared;
        public Material? Mat;
        public DesignerEvent OnFire = new();
        /// <summary>
        /// Code subscriptions are not carried over, so the copy has null here, unlike the designer
        /// event above, whose listeners are copied.
        /// </summary>
        public Action? Subscription;
        /// <summary>
        /// Skipped by the copy, which keeps the 7 from this initialiser even though the template
        /// holds 99.
        /// </summary>
        [NonSerialized] public int RuntimeOnly = 7;
        /// <summary>
        /// Dictionary contents are not copied; the copy has its own empty table.
        /// </summary>
        public Dictionary<string, int> Table = new();
        /// <summary>
        /// A private field that is copied all the same; Secret exposes it so the test can check the
        /// 9.
        /// </summary>
        private int _secret;
        public int Secret { get => _secret; set => _secret = value; }
        public int Fired;
        public Component? CopiedFrom;
        public void Fire() => Fired++;
        /// <summary>
        /// Receives the source component, which lets the test prove that the hook ran and which
        /// object was passed.
        /// </summary>
        protected override void AfterCopy(Component source) => CopiedFrom = source;
    }

    [Fact]
    public void CopyRemapsReferencesInsideAndKeepsThoseOutside()
    {
        using var t = new TestHost();
        var outside = new SceneObject("outside");
        var tpl = SceneObject.CreateTemplate("tpl");
        var child = new SceneObject("child");
        child.Transform.SetParent(tpl.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        child.Layer = 5;
        child.Tag = "Item";
        var h = tpl.AddComponent<Holder>();
        var h2 = child.AddComponent<Holder>();
        h2.Enabled = false;
        var shared = new Settings { Value = 3 };
        var mat = new Material("m");
        h.Number = 4; h.Text = "hi"; h.Offset = Vector3.One; h.Secret = 9;
        h.Inside = child.Transform; h.Sibling = h2; h.Outside = outside;
        // Mixes a child, the root and an outside object, so one array has to show remapped and
        // unchanged references side by side.
        h.InsideArray = [child.Transform, tpl.Transform, outside.Transform];
        h.Holders = [h, h2];
        h.Numbers = [1, 2];
        h.Plain = new Part { Label = "p", Anchor = child.Transform };
        h.Plain.Self = h.Plain;
        h.Shared = shared; h.Mat = mat;
        h.OnFire.AddListener(h2, x => x.Fire());
        h.Subscription = () => { };
        h.RuntimeOnly = 99;
        h.Table["k"] = 1;

        var copy = SceneObject.Instantiate(tpl, new Vector3(10, 0, 0), Quaternion.Identity);
        var c = copy.GetComponent<Holder>()!;
        var cchild = copy.Transform.Find("child")!;
        var c2 = cchild.SceneObject.GetComponent<Holder>()!;

        Assert.NotSame(h, c);
        Assert.Equal((4, "hi", Vector3.One, 9), (c.Number, c.Text, c.Offset, c.Secret));
        Assert.Same(cchild, c.Inside);
        Assert.Same(c2, c.Sibling);
        Assert.Same(outside, c.Outside);
        Assert.Equal(new object[] { cchild, copy.Transform, outside.Transform }, c.InsideArray);
        Assert.NotSame(h.Holders, c.Holders);
        Assert.Equal(new[] { c, c2 }, c.Holders);
        Assert.NotSame(h.Numbers, c.Numbers);
        Assert.Equal([1, 2], c.Numbers);
        Assert.NotSame(h.Plain, c.Plain);
        Assert.Same(cchild, c.Plain.Anchor);
        Assert.Same(c.Plain, c.Plain.Self);
        Assert.Same(shared, c.Shared);
        Assert.Same(mat, c.Mat);
        Assert.Null(c.Subscription);
        Assert.Equal(7, c.RuntimeOnly);
        Assert.Empty(c.Table);
        Assert.Same(h, c.CopiedFrom);
        Assert.False(c2.Enabled);
        Assert.Equal((5, "Item"), (cchild.SceneObject.Layer, cchild.SceneObject.Tag));
        Assert.Equal(new Vector3(1, 2, 3), cchild.LocalPosition);
        // The root is placed at (10, 0, 0) without rotation, so the child's unchanged local offset
        // (1, 2, 3) gives (11, 2, 3) in the world.
        Assert.Equal(new Vector3(11, 2, 3), cchild.Position);

        // The copied event calls the copied target, and the template's stays bound to its own.
        c.OnFire.Invoke();
        // The template's listener targets h2, so the copied one must target c2. Its disabled state
        // does not stop the call.
        Assert.Equal((1, 0), (c2.Fired, h2.Fired));
        h.OnFire.Invoke();
        Assert.Equal((1, 1), (c2.Fired, h2.Fired));
        // A destroyed target is skipped.
        SceneObject.DestroyImmediate(c2);
        // There is no assertion after this, as an exception from the call would fail the test.
        c.OnFire.Invoke();
    }

    /// <summary>Plain data without a constructor taking no arguments.</summary>
    public sealed class Span(float from, float to)
    {
        public float From = from, To = to;
    }

    public sealed class SpanHolder : Behaviour
    {
        /// <summary>
        /// The default differs from the (3, 4) set in the test, so a copy that merely ran this
        /// initialiser would be noticed.
        /// </summary>
        public Span Range = new(1, 2);
    }

    [Fact]
    public void PlainDataWithoutAnEmptyConstructorIsCopiedWithoutThrowing()
    {
        using var t = new TestHost();
        var h = new SceneObject("o").AddComponent<SpanHolder>();
        h.Range = new Span(3, 4);
        int thread = Environment.CurrentManagedThreadId, thrown = 0;
        void Count(object? _, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
        {
            // The event covers the whole process and also reports exceptions that are caught
            // later. Filtering by thread ignores tests running in parallel, while a copier that
            // tries a constructor and swallows the failure is still counted.
            if (Environment.CurrentManagedThreadId == thread) thrown++;
        }
        AppDomain.CurrentDomain.FirstChanceException += Count;
        SpanHolder c, c2;
        try
        {
            c = SceneObject.Instantiate(h);
            // A second copy covers the repeated case and shows that copies do not share one Span
            // with each other.
            c2 = SceneObject.Instantiate(h);
        }
        finally { AppDomain.CurrentDomain.FirstChanceException -= Count; }
        Assert.Equal(0, thrown);
        Assert.NotSame(h.Range, c.Range);
        Assert.NotSame(c.Range, c2.Range);
        Assert.Equal((3f, 4f), (c.Range.From, c.Range.To));
    }

    [Fact]
    public void CopyUnderAParentJoinsItsSceneAndInstantiateOfAComponentReturnsTheCopy()
    {
        using var t = new TestHost();
        var parent = new SceneObject("parent");
        var o = new SceneObject("o");
        var h = o.AddComponent<Holder>();
        var ch = SceneObject.Instantiate(h, parent.Transform);
        Assert.NotSame(h, ch);
        Assert.Same(parent.Transform, ch.Transform.Parent);
        Assert.True(ch.IsActiveAndEnabled);
        // A copy made under a parent is not a scene root, though it is active through that parent.
        Assert.DoesNotContain(ch.SceneObject, t.Host.ActiveScene.Roots);
        var inactive = new SceneObject("off");
        inactive.SetActive(false);
        var offCopy = SceneObject.Instantiate(inactive);
        Assert.False(offCopy.ActiveSelf);
        // The source is destroyed first, and copying a destroyed object must throw.
        Assert.Throws<ArgumentException>(() => { SceneObject.DestroyImmediate(o); SceneObject.Instantiate(o); });
    }

    [Fact]
    public void DesignerEventsFireInOrderWithFixedOrPassedArguments()
    {
        using var t = new TestHost();
        var a = new SceneObject("a").AddComponent<Holder>();
        var log = new List<string>();
        var e = new DesignerEvent<int>();
        e.AddListener(a, (h, v) => log.Add($"a{v}"));
        e.AddListener(v => log.Add($"free{v}"));
        // This listener is bound to 42 and ignores the invoked value, so Invoke(3) logs a3, free3
        // and fixed42 in the order the listeners were added.
        e.AddListener(a, (h, v) => log.Add($"fixed{v}"), 42);
        e.Invoke(3);
        Assert.Equal(["a3", "free3", "fixed42"], log);
        var b = new DesignerEvent<bool>();
        b.AddListener(v => log.Add(v ? "on" : "off"));
        b.Invoke(false);
        Assert.Equal("off", log[^1]);
        e.RemoveAllListeners();
        Assert.Equal(0, e.Count);
    }
}
