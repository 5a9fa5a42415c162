/*
 * Checks the order and number of the calls a behaviour receives from being added to being
 * destroyed. The tests put Recorder behaviours on scene objects, let them write into one shared
 * journal and compare it with the expected lines, so a missing, doubled or misplaced call fails.
 * Awake and enable run at once when the object is visible; start, update and late update need a
 * frame, and destruction waits for the end of one. Tests that set the journal after AddComponent
 * therefore do not see the first two calls.
 */
using Formicary.Engine.Core;
using Formicary.Engine.Scenes;
using Formicary.Engine.Timing;

namespace Formicary.Engine.Tests.Core;

/// <summary>
/// Bytes allocated are counted in one of these tests, so the class runs in the collection that is
/// kept apart from the others.
/// </summary>
[Collection(AloneCollection.Name)]
public class LifecycleTests
{
    [Fact]
    public void behaviour_runs_awake_enable_start_update_late_then_disable_destroy_at_end_of_frame()
    {
        using var e = new EngineFixture();
        var journal = new List<string>();
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        r.Journal = journal;
        r.Tag = "a";
        // Awake and enable ran inside AddComponent, before the journal was set.
        journal.Clear();

        e.Host.RunFrame();
        e.Host.RunFrame();
        // Destroy only marks the object: the third frame still gives it update and late update
        // before disable and destroy.
        SceneObject.Destroy(o);
        Assert.True(o); // still there until the frame ends
        e.Host.RunFrame();

        Assert.Equal(new[]
        {
            "a:start", "a:update", "a:late",
            "a:update", "a:late",
            "a:update", "a:late", "a:disable", "a:destroy",
        }, journal);
        Assert.False(o);
        Assert.False(r);
    }

    [Fact]
    public void awake_happens_when_added_and_start_before_first_update()
    {
        using var e = new EngineFixture();
        var journal = new List<string>();
        var o = new SceneObject("a");
        o.SetActive(false);
        // Adding to a hidden object wakes nothing, so here the journal is in place in time to
        // catch awake and enable.
        var r = o.AddComponent<Recorder>();
        r.Journal = journal;
        e.Host.RunFrame();
        Assert.Empty(journal); // hidden: not woken

        o.SetActive(true);
        // Both calls come inside SetActive, before any frame runs. The lines begin with a colon
        // because Tag was left empty.
        Assert.Equal(new[] { ":awake", ":enable" }, journal);
        e.Host.RunFrame();
        Assert.Equal(new[] { ":awake", ":enable", ":start", ":update", ":late" }, journal);
    }

    [Fact]
    public void hiding_a_parent_stops_updates_and_disables_children_showing_enables_them_again()
    {
        using var e = new EngineFixture();
        var journal = new List<string>();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        r.Journal = journal;
        e.Host.RunFrame();
        journal.Clear();

        parent.SetActive(false);
        e.Host.RunFrames(3);
        // Three hidden frames add nothing beyond the one disable.
        Assert.Equal(new[] { ":disable" }, journal);
        // Hiding the parent leaves the child's own switch on, which is why the child comes back
        // when the parent is shown.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        e.Host.RunFrame();
        // Showing again gives enable but no second start: start ran in the first frame and is not
        // repeated.
        Assert.Equal(new[] { ":disable", ":enable", ":update", ":late" }, journal);
    }

    [Fact]
    public void showing_and_hiding_an_object_with_children_and_behaviours_makes_nothing()
    {
        using var e = new EngineFixture();
        var parent = new SceneObject("p");
        for (var i = 0; i < 3; i++)
        {
            var child = new SceneObject("c" + i);
            child.Transform.SetParent(parent.Transform);
            child.AddComponent<Recorder>();
        }
        parent.AddComponent<Recorder>();
        // One round before the measurement keeps whatever is made only the first time out of the
        // count. The recorders have no journal, so they build no strings either.
        parent.SetActive(false);
        parent.SetActive(true);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            parent.SetActive(false);
            parent.SetActive(true);
        }
        // Zero is exact: even one small object per round would show up as thousands of bytes over
        // the 100 rounds.
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // Looks at the last child, to make sure the rounds really reached the children and ended
        // with them shown.
        Assert.True(parent.Transform.Children[2].SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void a_behaviour_that_throws_is_logged_and_the_frame_goes_on()
    {
        using var e = new EngineFixture();
        e.ExpectError("Recorder on bad: InvalidOperationException: boom");
        var journal = new List<string>();
        var bad = new SceneObject("bad").AddComponent<Recorder>();
        bad.ThrowInUpdate = true;
        // Added after the one that throws, so its update would be lost if the exception ended the
        // frame's loop.
        var good = new SceneObject("good").AddComponent<Recorder>();
        good.Journal = journal;
        good.Tag = "g";
        journal.Clear();

        e.Host.RunFrame();

        Assert.Contains("g:update", journal);
        Assert.Contains("g:late", journal);
        Assert.Contains(e.Errors, l => l.Contains("boom") && l.Contains("bad"));
    }

    [Fact]
    public void pause_focus_and_quit_reach_every_live_behaviour_once()
    {
        using var e = new EngineFixture();
        var journal = new List<string>();
        foreach (var tag in new[] { "a", "b" })
        {
            var r = new SceneObject(tag).AddComponent<Recorder>();
            r.Journal = journal;
            r.Tag = tag;
        }
        e.Host.RunFrame();
        journal.Clear();

        e.Host.Pause(true);
        // Pausing a paused host is no change and sends nothing; the second Quit below is likewise
        // without effect.
        e.Host.Pause(true);
        e.Host.Focus(false);
        e.Host.Quit();
        e.Host.Quit();
        // A frame asked for after quitting must not update anything, or update lines would follow
        // the quit lines.
        e.Host.RunFrame();

        Assert.Equal(new[] { "a:pause True", "b:pause True", "a:focus False", "b:focus False", "a:quit", "b:quit" }, journal);
        Assert.False(e.Host.Running);
    }

    [Fact]
    public async Task running_for_a_while_on_a_paused_host_returns_after_one_frame()
    {
        using var e = new EngineFixture();
        e.Host.RunFrame();
        e.Host.Pause(true);
        var frames = Time.FrameCount;

        // Runs on another thread so that a loop without end cannot hang the test: game time does
        // not move while paused, so waiting for one second to pass would never finish. The
        // ten-second delay then wins the race and the test fails with a message.
        var run = Task.Run(() => e.Host.RunSeconds(1f));
        var first = await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(10)));
        // The test may go on on another thread after an await: it enters its host again.
        using var back = e.Host.Enter();

        Assert.True(first == run, "the paused host ran frames for ever");
        Assert.Equal(frames + 1, Time.FrameCount);
    }

    [Fact]
    public void destroying_a_parent_destroys_children_first_and_they_test_as_gone()
    {
        using var e = new EngineFixture();
        var journal = new List<string>();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        foreach (var (o, tag) in new[] { (parent, "p"), (child, "c") })
        {
            var r = o.AddComponent<Recorder>();
            r.Journal = journal;
            r.Tag = tag;
        }
        e.Host.RunFrame();
        journal.Clear();

        SceneObject.Destroy(parent);
        e.Host.RunFrame();

        // Updates go in the order the recorders were added, parent first, while destruction goes
        // the other way: the child gets both its disable and its destroy before the parent is
        // disabled.
        Assert.Equal(new[] { "p:update", "c:update", "p:late", "c:late", "c:disable", "c:destroy", "p:disable", "p:destroy" }, journal);
        Assert.False(child);
        Assert.Null(SceneManager.Find("c"));
        Assert.Empty(SceneManager.ActiveScene.Roots);
        // Gone objects are not null, so a call on them goes through OrNull.
        Assert.Null(child.OrNull());
        // The component list of a destroyed object can still be read; what it holds counts as
        // gone.
        Assert.Null(parent.Components.OfType<Recorder>().Single().OrNull());
    }
}
