/*
 * Checks the badge registry reached through RedPointCtrl.Instance: how stored counts, shown
 * markers and label texts follow registration and change. Each test creates a GameFixture before
 * it takes the instance, then registers data for its badges and mostly drives them through
 * ChangeRedState. A badge built with a list of source ids is a combined one: it refuses a direct
 * change and takes its total from its sources. Results are read from the stored data, a Widget's
 * marker and label, the change events and the fixture's error list.
 */
using Formicary.Engine.Core;
using Formicary.Engine.UI;
using Formicary.Game.UI;

namespace Formicary.Game.Tests.UI;

public class RedPointCtrlTests
{
    // Ids of our own: the registry takes any value of the enumeration.
    const RedPoint A = (RedPoint)901;
    const RedPoint B = (RedPoint)902;
    const RedPoint Both = (RedPoint)903;

    sealed class Widget
    {
        public readonly SceneObject Marker = new("marker");
        public readonly Label Label = new SceneObject("count", ui: true).AddComponent<Label>();

        public bool Shown => Marker.ActiveSelf;
    }

    static RedPointCtrl Fresh(out List<(bool Show, RedPoint Id, int Num)> changes)
    {
        var ctrl = RedPointCtrl.Instance;
        var seen = new List<(bool, RedPoint, int)>();
        // The handler adds each change as it is raised, so the list keeps the order of the events.
        // The caller gets this same list, so clearing it leaves the handler recording into it.
        ctrl.OnRedPointChange += (show, data) => seen.Add((show, data.RedFlag, data.ShowNum));
        changes = seen;
        return ctrl;
    }

    [Fact]
    public void a_combined_badge_shows_the_total_of_its_sources_and_hides_when_an_add_takes_one_to_zero()
    {
        using var game = new GameFixture();
        var ctrl = Fresh(out var changes);
        var both = new Widget();
        ctrl.RegisterRedPoint(new RedPointData(Both, null, false, 0, null, [A, B]));
        ctrl.RegisterRedGo(Both, both.Marker, both.Label);
        ctrl.RegisterRedPoint(new RedPointData(A, null, true, 2, null));
        ctrl.RegisterRedPoint(new RedPointData(B, null, false, 0, null));
        // Both was registered before its sources, yet it takes up their starting counts: 2 + 0
        // gives the text 2 and a shown marker.
        Assert.True(both.Shown);
        Assert.Equal("2", both.Label.Text);

        changes.Clear();
        // Adding -5 to 2 would give -3, but an add stops at zero, so the source and the total both
        // read 0. The source's event still carries the show flag asked for, true.
        ctrl.ChangeRedState(A, true, -5, isAdd: true);
        Assert.Equal(0, ctrl.GetRedPoint(A).ShowNum);
        Assert.Equal(0, ctrl.GetRedPoint(Both).ShowNum);
        Assert.False(both.Shown);
        Assert.Equal("0", both.Label.Text);
        // The combined badge is reported before the badge that changed it.
        Assert.Equal([(false, Both, 0), (true, A, 0)], changes);
        Assert.Empty(game.Errors);
    }

    public static TheoryData<string, bool, bool, int, bool> NegativeCases => new()
    {
        // case, with a label, show asked for, count stored, shown
        { "a badge with a label follows its count", true, true, -3, false },
        { "a badge without one shows as asked", false, true, -3, true },
    };

    [Theory]
    [MemberData(nameof(NegativeCases))]
    public void a_count_set_without_add_is_stored_even_when_negative(string name, bool withLabel, bool show, int stored, bool shown)
    {
        using var game = new GameFixture();
        var ctrl = RedPointCtrl.Instance;
        var w = new Widget();
        ctrl.RegisterRedPoint(new RedPointData(A, null, false, 4, null));
        ctrl.RegisterRedGo(A, w.Marker, withLabel ? w.Label : null);
        // Both rows ask for show with -3. With a label the negative count wins and the marker
        // hides; without one the request decides.
        ctrl.ChangeRedState(A, show, -3, isAdd: false);
        Assert.True(stored == ctrl.GetRedPoint(A).ShowNum, name);
        Assert.True(shown == w.Shown, name);
        if (withLabel) Assert.Equal("-3", w.Label.Text);
    }

    [Fact]
    public void registering_a_badge_again_keeps_the_combined_badges_that_list_it()
    {
        using var game = new GameFixture();
        var ctrl = RedPointCtrl.Instance;
        var both = new Widget();
        ctrl.RegisterRedPoint(new RedPointData(A, null, false, 0, null));
        ctrl.RegisterRedPoint(new RedPointData(Both, both.Marker, false, 0, both.Label, [A]));

        var again = new RedPointData(A, null, false, 0, null);
        ctrl.RegisterRedPoint(again);
        Assert.Same(again, ctrl.GetRedPoint(A));
        // The new data object was built with no link to Both. Registration has to carry the link
        // over, or the change to 3 below would not reach the combined badge.
        Assert.Equal([Both], again.BeReferencePoints);
        ctrl.ChangeRedState(A, true, 3, false);
        Assert.True(both.Shown);
        Assert.Equal("3", both.Label.Text);
    }

    [Fact]
    public void a_source_named_before_it_is_registered_keeps_its_link_when_it_comes()
    {
        using var game = new GameFixture();
        var ctrl = RedPointCtrl.Instance;
        var both = new Widget();
        ctrl.RegisterRedPoint(new RedPointData(Both, both.Marker, false, 0, both.Label, [A]));
        ctrl.RegisterRedPoint(new RedPointData(A, null, false, 0, null));
        ctrl.ChangeRedState(A, true, 1, false);
        Assert.Equal("1", both.Label.Text);
        Assert.True(both.Shown);
    }

    [Fact]
    public void two_badges_that_list_each_other_are_refused_with_the_error_line()
    {
        using var game = new GameFixture();
        game.ExpectError("互相依赖");
        var ctrl = RedPointCtrl.Instance;
        ctrl.RegisterRedPoint(new RedPointData(A, null, false, 0, null, [B]));
        var b = new RedPointData(B, null, false, 0, null, [A]);
        ctrl.RegisterRedPoint(b);

        Assert.Equal(["互相依赖!!!：902,901"], game.Errors);
        // The first badge's list already named 902, so the registry has an entry for that id. The
        // refused object does not replace it, and the entry lists no sources.
        Assert.NotSame(b, ctrl.GetRedPoint(B));
        Assert.Empty(ctrl.GetRedPoint(B).ReferencePoints);
    }

    [Fact]
    public void misuse_is_logged_and_ignored_and_an_unregistered_change_is_silent()
    {
        using var game = new GameFixture();
        game.ExpectError("红点");
        var ctrl = RedPointCtrl.Instance;
        var w = new Widget();
        // No data is registered for this id yet, which gives the first error line. The change to
        // an unregistered id after it adds none.
        ctrl.RegisterRedGo(A, w.Marker, null);
        ctrl.ChangeRedState(B, true, 1, false);
        ctrl.RegisterRedPoint(new RedPointData(Both, null, false, 0, null, [A]));
        ctrl.ChangeRedState(Both, true, 1, false);
        // The first argument is a plain source with no list of its own, so it is rejected and its
        // id, 901, ends the line.
        ctrl.OnCombineRedChange(ctrl.GetRedPoint(A), ctrl.GetRedPoint(Both));

        Assert.Equal(
        [
            "还没注册红点数据，请先调用RegisterRedPoint添加数据，物体和Text可以先赋值null",
            "组合红点不用直接改变，改变其依赖红点时，自身会改变",
            "这不是一个组合红点，或者还没有注册：901",
        ], game.Errors);
        Assert.Equal(0, ctrl.GetRedPoint(Both).ShowNum);
    }
}
