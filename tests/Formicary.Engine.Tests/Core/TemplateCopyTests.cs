/*
 * Checks what SceneObject.Instantiate carries from a template into its copy. References into the
 * copied tree must lead to the copy's own parts, outside references stay shared, numbers and list
 * contents are taken over, and an Action field comes out null. Holder has a field for each of
 * these kinds and notes in Awake what it could see by then, so the tests cover the order of
 * filling and waking too.
 */
using System.Numerics;
using Formicary.Engine.Core;

namespace Formicary.Engine.Tests.Core;

public class TemplateCopyTests
{
    sealed class Holder : Behaviour
    {
        public Transform? Inner;
        public SceneObject? Outside;
        public List<Transform> Points = new();
        public int Number;
        [SceneField] Transform? hidden;
        public bool AwakeSawInner;
        public Action? NotCopiedAction;

        public Transform? Hidden
        {
            get => hidden;
            set => hidden = value;
        }

        /// <summary>
        /// True only if Inner was already filled when Awake ran, so it records that references are
        /// set before waking.
        /// </summary>
        protected override void Awake() => AwakeSawInner = Inner != null && Inner.SceneObject.Name == "inner";
    }

    [Fact]
    public void copy_points_inner_references_into_the_copy_and_shares_outer_ones()
    {
        using var e = new EngineFixture();
        var outside = new SceneObject("outside");
        var template = new SceneObject("template");
        // Switched off before the Holder is added, so adding it does not run Awake on the
        // template.
        template.SetActive(false);
        var inner = new SceneObject("inner").Transform;
        inner.SetParent(template.Transform);
        inner.LocalPosition = new Vector3(1, 2, 3);
        var h = template.AddComponent<Holder>();
        h.Inner = inner;
        h.Hidden = inner;
        h.Outside = outside;
        h.Points.Add(inner);
        h.Number = 7;
        h.NotCopiedAction = () => { };

        var copyObject = SceneObject.Instantiate(template);
        copyObject.SetActive(true);
        var copy = copyObject.GetComponent<Holder>()!;

        Assert.NotSame(h, copy);
        Assert.Equal(7, copy.Number);
        Assert.Same(copyObject.Transform.Find("inner"), copy.Inner);
        Assert.Same(copy.Inner, copy.Hidden);
        Assert.Same(copy.Inner, copy.Points[0]);
        Assert.NotSame(h.Points, copy.Points);
        Assert.Same(outside, copy.Outside);
        Assert.Null(copy.NotCopiedAction);
        Assert.Equal(new Vector3(1, 2, 3), copy.Inner!.LocalPosition);
        Assert.True(copy.AwakeSawInner);
        // The template itself never woke.
        Assert.False(h.AwakeSawInner);
    }

    [Fact]
    public void copy_of_a_shown_template_wakes_at_once_under_its_parent()
    {
        using var e = new EngineFixture();
        var template = new SceneObject("t");
        template.AddComponent<Holder>().Inner = template.Transform;
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);

        // Given a component, Instantiate returns the matching component of the copy. The
        // template's local position is zero, so under a parent at x = 10 the copy stands at (10,
        // 0, 0).
        var copy = SceneObject.Instantiate(template.GetComponent<Holder>()!, parent);

        Assert.Same(parent, copy.Transform.Parent);
        Assert.Equal(new Vector3(10, 0, 0), copy.Transform.Position);
        Assert.Same(copy.Transform, copy.Inner);
        Assert.True(copy.SceneObject.ActiveInHierarchy);
    }
}
