/*
 * Checks messages sent to scene objects by name, the loading of scenes, and searches for objects.
 * SendMessage finds a visible object by name and calls a public method that its behaviour's own
 * class declares, returning whether such a method was found. Scenes are registered as a name with
 * a function that builds their objects, and loading one runs that function after the old objects
 * are gone. Marker behaviours carry no code; they are there to be counted.
 */
using Formicary.Engine.Core;
using Formicary.Engine.Scenes;

namespace Formicary.Engine.Tests.Core;

public class SceneTests
{
    sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = new();

        public void OnVideoClose(string code) => Got.Add("close " + code);

        /// <summary>
        /// Takes no parameter, so it shows that a message can reach such a method and that its text
        /// is then dropped.
        /// </summary>
        public void StartHotUP() => Got.Add("hot");

        /// <summary>
        /// Private, so a message by this name must find no receiver.
        /// </summary>
        void Hidden() => Got.Add("hidden");

        public void OnRewardFailed(string code) => throw new FormatException("bad reward " + code);
    }

    sealed class Marker : Behaviour
    {
    }

    [Fact]
    public void message_by_name_reaches_the_method_with_or_without_its_text()
    {
        using var e = new EngineFixture();
        e.ExpectError("SendMessage NoSuchMethod has no receiver on SDKInsert");
        e.ExpectError("SendMessage: no object named Nobody");
        var r = new SceneObject("SDKInsert").AddComponent<Receiver>();

        Assert.True(SceneManager.SendMessage("SDKInsert", "OnVideoClose", "abc"));
        Assert.True(SceneManager.SendMessage("SDKInsert", "StartHotUP", "ignored"));
        // A missing method and a missing object both give false and an error line of their own,
        // without an exception.
        Assert.False(SceneManager.SendMessage("SDKInsert", "NoSuchMethod", ""));
        Assert.False(SceneManager.SendMessage("Nobody", "OnVideoClose", ""));

        Assert.Equal(new[] { "close abc", "hot" }, r.Got);
        Assert.Equal(2, e.Errors.Count);
    }

    /// <summary>
    /// The names stand for a private method, one inherited from the engine's base class, and two
    /// that come from object. They exist on the receiver, but a message must not be able to call
    /// them.
    /// </summary>
    [Theory]
    [InlineData("Hidden")]
    [InlineData("StopAllRoutines")]
    [InlineData("ToString")]
    [InlineData("GetHashCode")]
    public void message_reaches_only_public_methods_of_the_receivers_own_class(string method)
    {
        using var e = new EngineFixture();
        e.ExpectError($"SendMessage {method} has no receiver on SDKInsert");
        var r = new SceneObject("SDKInsert").AddComponent<Receiver>();

        Assert.False(SceneManager.SendMessage("SDKInsert", method, ""));
        Assert.Empty(r.Got);
    }

    [Fact]
    public void a_message_whose_method_throws_logs_that_method_s_own_error()
    {
        using var e = new EngineFixture();
        e.ExpectError("bad reward x7");
        new SceneObject("SDKInsert").AddComponent<Receiver>();

        // The result is true although the method threw: it tells that a receiver was found, not
        // that the call succeeded.
        Assert.True(SceneManager.SendMessage("SDKInsert", "OnRewardFailed", "x7"));

        var line = Assert.Single(e.Errors);
        // The line has to name the exception the method itself threw, with its type and its
        // message.
        Assert.Contains("FormatException: bad reward x7", line);
    }

    [Fact]
    public void loading_a_scene_replaces_objects_but_keeps_survivors()
    {
        using var e = new EngineFixture();
        SceneManager.Register("One", _ => new SceneObject("one").AddComponent<Marker>());
        SceneManager.Register("Two", _ => new SceneObject("two").AddComponent<Marker>());
        SceneManager.Load("One");
        var survivor = new SceneObject("survivor");
        survivor.AddComponent<Marker>();
        // Without this call the survivor would go the way of the object named one.
        SceneObject.DontDestroyOnLoad(survivor);

        SceneManager.Load("Two");

        // Checked without running a frame, so Load has done its work by the time it returns.
        Assert.Null(SceneManager.Find("one"));
        Assert.NotNull(SceneManager.Find("two"));
        Assert.True(survivor);
        // The two markers are the survivor's and the one in the new scene; the marker of the first
        // scene is no longer found.
        Assert.Equal(2, SceneManager.FindObjectsOfType<Marker>().Count);
        Assert.Equal("Two", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void asynchronous_load_reports_progress_and_finishes_at_a_frame_end()
    {
        using var e = new EngineFixture();
        SceneManager.Register("Next", _ => new SceneObject("next"));
        var op = SceneManager.LoadAsync("Next");
        Assert.False(op.IsDone);
        Assert.True(op.Progress < 1f);
        // The load waits for a frame: until then the operation is not done and its progress stays
        // below 1.
        e.Host.RunFrame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(SceneManager.Find("next"));
    }

    [Fact]
    public void find_objects_of_type_sees_hidden_ones_only_when_asked()
    {
        using var e = new EngineFixture();
        new SceneObject("a").AddComponent<Marker>();
        var hidden = new SceneObject("b");
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);

        // Hidden objects are left out unless asked for, so one of the two markers is found here.
        Assert.Single(SceneManager.FindObjectsOfType<Marker>());
        Assert.Equal(2, SceneManager.FindObjectsOfType<Marker>(includeInactive: true).Count);
        // Find by name skips hidden objects as well, even though the object still exists.
        Assert.Null(SceneManager.Find("b"));
    }
}
