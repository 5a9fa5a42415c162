/*
 * Checks keyframe sampling, the mapping of elapsed time to clip time, and how Animator starts,
 * keeps and changes states. The fixture fixes a frame at 0.1 seconds, so expected poses follow
 * from the number of frames run. The playback tests share MakeAnt, which builds a small hierarchy
 * with two clips moving the same leg, and read the leg's X to see which clip posed it and how far
 * it has got.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Rendering;
using Formicary.Engine.Tests.Core;
using Formicary.Engine.Timing;

namespace Formicary.Engine.Tests.Rendering;

public sealed class AnimatorTests : IDisposable
{
    readonly EngineFixture fx = new(frameTime: 0.1f);

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Only X is animated, so one number describes a pose. The path is resolved from the animator's
    /// own object and may be empty where a track is only evaluated.
    /// </summary>
    static AnimationTrack Track(string path, params (float T, float X)[] keys)
    {
        var track = new AnimationTrack { Path = path, Property = AnimatedProperty.LocalPosition };
        foreach (var (t, x) in keys) track.Keys.Add(new Keyframe(t, new Vector3(x, 0, 0)));
        return track;
    }

    /// <summary>
    /// For example, 1.5 lies halfway from key (1, 10) to key (2, 0) and gives 5, while -1 and 9
    /// take the value of the nearest end key.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 5f)]
    [InlineData(2f, 0f)]
    [InlineData(9f, 0f)]
    public void a_track_is_linear_between_keys_and_held_outside(float time, float expected)
    {
        var track = Track("", (0f, 0f), (1f, 10f), (2f, 0f));
        Assert.Equal(expected, track.Evaluate(time).X, 4);
    }

    /// <summary>
    /// An elapsed 2.25 in a clip of length 1 wraps to 0.25 when looping and is clamped to 1
    /// otherwise; -1 is clamped to 0.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 0.5f)]
    [InlineData(true, 2.25f, 0.25f)]
    [InlineData(false, 2.25f, 1f)]
    [InlineData(false, -1f, 0f)]
    public void looping_clips_wrap_and_others_hold_their_end(bool loop, float elapsed, float expected)
    {
        var clip = new AnimationClip { Length = 1f, Loop = loop };
        Assert.Equal(expected, clip.ClipTime(elapsed), 4);
    }

    (Animator Animator, Transform Leg) MakeAnt()
    {
        var ant = new SceneObject("Ant");
        var model = new SceneObject("Model");
        model.Transform.SetParent(ant.Transform, false);
        var leg = new SceneObject("Leg");
        leg.Transform.SetParent(model.Transform, false);
        var animator = ant.AddComponent<Animator>();
        var walk = new AnimationClip { Name = "Walk", Length = 1f, Loop = true };
        walk.Tracks.Add(Track("Model/Leg", (0f, 0f), (1f, 1f)));
        var eat = new AnimationClip { Name = "Eat", Length = 1f, Loop = false };
        // Walk moves the leg from 0 to 1 and Eat from 5 to 6. The ranges do not overlap, so the
        // position alone tells which clip is playing.
        eat.Tracks.Add(Track("Model/Leg", (0f, 5f), (1f, 6f)));
        animator.States.Add(new AnimatorState { Name = "Move", Clip = walk });
        animator.States.Add(new AnimatorState { Name = "Eat", Clip = eat, Speed = 2f });
        return (animator, leg.Transform);
    }

    [Fact]
    public void playing_a_state_poses_the_child_and_advances_with_scaled_time()
    {
        var (animator, leg) = MakeAnt();
        animator.Play("Move");
        // Play applies the first pose at once, before any frame has run.
        Assert.Equal(0f, leg.LocalPosition.X, 4);

        fx.Host.RunFrames(3);
        Assert.Equal(0.3f, leg.LocalPosition.X, 3);

        // Frames go on at a time scale of zero, but the scaled time between them is nothing, so
        // the pose must not move.
        Time.TimeScale = 0f;
        fx.Host.RunFrames(3);
        Assert.Equal(0.3f, leg.LocalPosition.X, 3);
    }

    [Fact]
    public void asking_for_the_playing_state_goes_on_and_another_state_starts_from_its_beginning()
    {
        var (animator, leg) = MakeAnt();
        animator.Play("Move");
        fx.Host.RunFrames(4);
        animator.Play("Move");
        // Four frames of 0.1 seconds: the second Play of the same state has not set the time back.
        Assert.Equal(0.4f, animator.StateTime, 3);

        animator.Play("Eat");
        Assert.Equal("Eat", animator.CurrentState);
        Assert.Equal(5f, leg.LocalPosition.X, 4);
        // The state's own speed doubles the clip's pace; a one-shot clip holds its last pose.
        fx.Host.RunFrames(2);
        // Two frames at speed 2 make 0.4 seconds of clip time, so the leg stands at 5 + 0.4.
        Assert.Equal(5.4f, leg.LocalPosition.X, 3);
        fx.Host.RunFrames(20);
        Assert.Equal(6f, leg.LocalPosition.X, 4);
    }

    [Fact]
    public void an_unknown_state_is_an_error_line_and_the_current_state_plays_on()
    {
        fx.ExpectError("has no state Fly");
        var (animator, _) = MakeAnt();
        animator.Play("Move");
        animator.Play("Fly");
        Assert.Equal("Move", animator.CurrentState);
        Assert.Contains(fx.Errors, e => e.Contains("Fly"));
    }

    [Fact]
    public void a_copied_animator_drives_the_copy_and_its_default_state_starts_when_shown()
    {
        var (animator, leg) = MakeAnt();
        animator.DefaultState = "Move";
        // Hidden before it is copied, so the copy starts out inactive too and its default state
        // can only begin with the SetActive below; nothing calls Play.
        animator.SceneObject.SetActive(false);

        var copy = SceneObject.Instantiate(animator.SceneObject);
        copy.SetActive(true);
        var copyAnimator = copy.GetComponent<Animator>()!;
        var copyLeg = copy.Transform.Find("Model/Leg")!;
        Assert.Equal("Move", copyAnimator.CurrentState);

        fx.Host.RunFrames(5);
        Assert.Equal(0.5f, copyLeg.LocalPosition.X, 3);
        // The original stays hidden at its first pose, so the copy's tracks have found the copy's
        // own leg and not the one they were copied from.
        Assert.Equal(0f, leg.LocalPosition.X, 4);
        // The clip data is shared, not duplicated per copy.
        Assert.Same(animator.States[0].Clip, copyAnimator.States[0].Clip);
    }
}
