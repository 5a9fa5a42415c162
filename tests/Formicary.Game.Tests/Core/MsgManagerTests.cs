
/*
 * Checks the message bus: who hears a message, in what order, and what ends a walk over its
 * listeners. Listeners write into a journal or a counter, so a test registers, sends and compares
 * the result with the expected order. A listener has to fit the types of the arguments sent, and
 * one that does not fit ends the walk with a logged error. The GameFixture is made before the bus
 * is touched, as it brings the fresh singletons that Bus reads.
 */
using Formicary.Game.Core;

namespace Formicary.Game.Tests.Core;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so this class and SimpleTimerTests
/// never overlap.
/// </summary>
[Collection(AloneCollection.Name)]
public class MsgManagerTests
{
    class Animal
    {
    }

    sealed class Dog : Animal
    {
    }

    /// <summary>An owner whose listeners write into a shared journal.</summary>
    sealed class Owner
    {
        readonly List<string> journal;
        readonly string tag;

        public Owner(List<string> journal, string tag)
        {
            this.journal = journal;
            this.tag = tag;
        }

        public void On() => journal.Add(tag);

        public void OnAmount(ulong amount) => journal.Add(tag + ":" + amount);
    }

    /// <summary>
    /// Looked up at each use, because each fixture starts with fresh singletons and a stored bus
    /// would belong to an earlier test.
    /// </summary>
    static MsgManager Bus => MsgManager.Instance;

    [Fact]
    public void listeners_run_in_registration_order_twice_when_registered_twice_and_remove_single_drops_the_first()
    {
        using var f = new GameFixture();
        var journal = new List<string>();
        var a = new Owner(journal, "A");
        var b = new Owner(journal, "B");
        var c = new Owner(journal, "C");
        Bus.RegisterMsg(MsgType.StartNextLevel, a.On);
        Bus.RegisterMsg(MsgType.StartNextLevel, b.On);
        Bus.RegisterMsg(MsgType.StartNextLevel, c.On);
        Bus.RegisterMsg(MsgType.StartNextLevel, a.On);

        Bus.CallMsg(MsgType.StartNextLevel);
        Assert.Equal(new[] { "A", "B", "C", "A" }, journal);

        // A fresh delegate of the same owner and method is the same listener.
        journal.Clear();
        Bus.RemoveSingleMsg(MsgType.StartNextLevel, a.On);
        Bus.CallMsg(MsgType.StartNextLevel);
        // The first A is gone and the later one stays; dropping the last instead would give A, B,
        // C.
        Assert.Equal(new[] { "B", "C", "A" }, journal);
    }

    [Fact]
    public void remove_single_needs_the_same_owner_method_and_message()
    {
        using var f = new GameFixture();
        var journal = new List<string>();
        var a = new Owner(journal, "A");
        var twin = new Owner(journal, "twin");
        Bus.RegisterMsg(MsgType.StartCurLevel, a.On);
        Bus.RegisterMsg<ulong>(MsgType.OnAddMoney, a.OnAmount);

        // Each removal misses in one respect: another owner, another message, a delegate that was
        // never registered, and a method registered under OnAddMoney but not here. None of them
        // may throw or take a.On away.
        Bus.RemoveSingleMsg(MsgType.StartCurLevel, twin.On);
        Bus.RemoveSingleMsg(MsgType.StartNextLevel, a.On);
        Bus.RemoveSingleMsg(MsgType.StartCurLevel, (Action)(() => journal.Add("never registered")));
        Bus.RemoveSingleMsg<ulong>(MsgType.StartCurLevel, a.OnAmount);
        Bus.CallMsg(MsgType.StartCurLevel);
        Bus.CallMsg(MsgType.OnAddMoney, 3UL);

        Assert.Equal(new[] { "A", "A:3" }, journal);
    }

    [Fact]
    public void sending_without_listeners_after_remove_all_or_dispose_does_nothing()
    {
        using var f = new GameFixture();
        var journal = new List<string>();
        var a = new Owner(journal, "A");

        Bus.CallMsg(MsgType.PassLevel);
        Bus.CallMsg(MsgType.OnAddMoney, 1UL);

        Bus.RegisterMsg(MsgType.PassLevel, a.On);
        Bus.RegisterMsg(MsgType.StartCurLevel, a.On);
        // Clears one message; the StartCurLevel listener stays and gives the single A.
        Bus.RemoveAllMsg(MsgType.PassLevel);
        Bus.CallMsg(MsgType.PassLevel);
        Bus.CallMsg(MsgType.StartCurLevel);
        Assert.Equal(new[] { "A" }, journal);

        Bus.Dispose();
        Bus.CallMsg(MsgType.StartCurLevel);
        Assert.Equal(new[] { "A" }, journal);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void a_listener_registered_during_a_walk_runs_in_the_same_walk_after_the_others()
    {
        using var f = new GameFixture();
        var journal = new List<string>();
        var added = false;
        Bus.RegisterMsg(MsgType.StartNextLevel, () =>
        {
            journal.Add("A");
            // Without this guard each send would register one more late listener, and the second
            // journal would end in two.
            if (added) return;
            added = true;
            Bus.RegisterMsg(MsgType.StartNextLevel, () => journal.Add("late"));
        });
        Bus.RegisterMsg(MsgType.StartNextLevel, () => journal.Add("B"));

        // The walk reaches entries appended while it runs, so late is heard in the very send that
        // added it.
        Bus.CallMsg(MsgType.StartNextLevel);
        Assert.Equal(new[] { "A", "B", "late" }, journal);

        journal.Clear();
        Bus.CallMsg(MsgType.StartNextLevel);
        Assert.Equal(new[] { "A", "B", "late" }, journal);
    }

    [Fact]
    public void a_listener_that_clears_its_message_ends_the_walk()
    {
        using var f = new GameFixture();
        var journal = new List<string>();
        Bus.RegisterMsg(MsgType.StartNextLevel, () =>
        {
            journal.Add("A");
            // The list is emptied while it is being walked; B, next in line, is no longer reached
            // and the walk stops without an exception.
            Bus.RemoveAllMsg(MsgType.StartNextLevel);
        });
        Bus.RegisterMsg(MsgType.StartNextLevel, () => journal.Add("B"));

        Bus.CallMsg(MsgType.StartNextLevel);

        Assert.Equal(new[] { "A" }, journal);
    }

    [Fact]
    public void every_form_from_zero_to_five_arguments_registers_delivers_and_removes()
    {
        using var f = new GameFixture();
        var got = new List<string>();
        Action a0 = () => got.Add("0");
        Action<int> a1 = x => got.Add($"1:{x}");
        Action<int, string> a2 = (x, y) => got.Add($"2:{x},{y}");
        Action<int, string, ulong> a3 = (x, y, z) => got.Add($"3:{x},{y},{z}");
        Action<int, string, ulong, bool> a4 = (x, y, z, w) => got.Add($"4:{x},{y},{z},{w}");
        Action<int, string, ulong, bool, WorldProperty> a5 = (x, y, z, w, v) => got.Add($"5:{x},{y},{z},{w},{v}");
        // Each form gets a message of its own, because a listener whose signature differs from the
        // arguments sent would end the walk with an error. None works as an ordinary message here.
        Bus.RegisterMsg(MsgType.None, a0);
        Bus.RegisterMsg(MsgType.OnWorldPropertyUpgrade, a1);
        Bus.RegisterMsg(MsgType.StartNextLevel, a2);
        Bus.RegisterMsg(MsgType.StartCurLevel, a3);
        Bus.RegisterMsg(MsgType.OnAddMoney, a4);
        Bus.RegisterMsg(MsgType.OnUseMoney, a5);

        // The literals fix the signature: 3UL gives the ulong that a3 to a5 take, whereas a plain
        // 3 would be an int and not fit.
        void SendAll()
        {
            Bus.CallMsg(MsgType.None);
            Bus.CallMsg(MsgType.OnWorldPropertyUpgrade, 1);
            Bus.CallMsg(MsgType.StartNextLevel, 1, "b");
            Bus.CallMsg(MsgType.StartCurLevel, 1, "b", 3UL);
            Bus.CallMsg(MsgType.OnAddMoney, 1, "b", 3UL, true);
            Bus.CallMsg(MsgType.OnUseMoney, 1, "b", 3UL, true, WorldProperty.Power);
        }

        SendAll();
        Assert.Equal(new[] { "0", "1:1", "2:1,b", "3:1,b,3", "4:1,b,3,True", "5:1,b,3,True,Power" }, got);

        Bus.RemoveSingleMsg(MsgType.None, a0);
        Bus.RemoveSingleMsg(MsgType.OnWorldPropertyUpgrade, a1);
        Bus.RemoveSingleMsg(MsgType.StartNextLevel, a2);
        Bus.RemoveSingleMsg(MsgType.StartCurLevel, a3);
        Bus.RemoveSingleMsg(MsgType.OnAddMoney, a4);
        Bus.RemoveSingleMsg(MsgType.OnUseMoney, a5);
        got.Clear();
        SendAll();
        Assert.Empty(got);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void a_listener_of_a_base_class_takes_a_derived_payload()
    {
        using var f = new GameFixture();
        var got = new List<string>();
        // Action is contravariant for reference types, so an Action of Animal or of object also
        // passes as an Action of Dog, the type sent below. In the two-argument form the int has to
        // match exactly while the Animal may still vary.
        Bus.RegisterMsg<Animal>(MsgType.OnRoleBackHome, a => got.Add("animal " + a.GetType().Name));
        Bus.RegisterMsg<object>(MsgType.OnRoleBackHome, o => got.Add("object " + o.GetType().Name));
        Bus.RegisterMsg<Dog>(MsgType.OnRoleBackHome, d => got.Add("dog"));
        Bus.RegisterMsg<int, Animal>(MsgType.ClearStage, (n, a) => got.Add($"{n} {a.GetType().Name}"));

        Bus.CallMsg(MsgType.OnRoleBackHome, new Dog());
        Bus.CallMsg(MsgType.ClearStage, 2, new Dog());

        Assert.Equal(new[] { "animal Dog", "object Dog", "dog", "2 Dog" }, got);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// None of these converts to an Action of ulong. The object one fails too, since variance does
    /// not cover value types and a ulong would have to be boxed.
    /// </summary>
    public static TheoryData<string, Delegate> WrongShapes => new()
    {
        { "no arguments", (Action)(() => { }) },
        { "a signed amount", (Action<int>)(_ => { }) },
        { "a boxed amount", (Action<object>)(_ => { }) },
        { "two amounts", (Action<ulong, ulong>)((_, _) => { }) },
        { "a text", (Action<string>)(_ => { }) },
    };

    [Theory]
    [MemberData(nameof(WrongShapes))]
    public void a_listener_of_the_wrong_shape_logs_an_invalid_cast_and_ends_the_walk(string shape, Delegate wrong)
    {
        using var f = new GameFixture();
        f.ExpectError("invalid cast");
        var got = new List<ulong>();
        Bus.RegisterMsg<ulong>(MsgType.OnAddMoney, got.Add);
        // Register takes a plain Delegate, so the wrong shape is accepted here and noticed when
        // the message is sent.
        Bus.Register(MsgType.OnAddMoney, wrong);
        // Would add 700 if the walk went on, so a list of just 7 shows that it ended at the wrong
        // listener.
        Bus.RegisterMsg<ulong>(MsgType.OnAddMoney, x => got.Add(x * 100));

        Bus.CallMsg(MsgType.OnAddMoney, 7UL);

        Assert.True(got is [7], $"{shape}: the walk went on past the wrong listener");
        var error = Assert.Single(f.Errors);
        Assert.Contains("invalid cast", error);
        Assert.Contains(nameof(MsgType.OnAddMoney), error);
    }

    [Fact]
    public void a_listener_of_a_derived_class_does_not_take_a_base_payload()
    {
        using var f = new GameFixture();
        f.ExpectError("invalid cast");
        var got = 0;
        // Variance goes one way: an Action of Dog cannot stand in for an Action of Animal, so the
        // counter stays 0.
        Bus.RegisterMsg<Dog>(MsgType.OnRoleBackHome, _ => got++);

        Bus.CallMsg(MsgType.OnRoleBackHome, new Animal());

        Assert.Equal(0, got);
        Assert.Contains("invalid cast", Assert.Single(f.Errors));
    }

    [Fact]
    public void sending_allocates_nothing()
    {
        using var f = new GameFixture();
        ulong sum = 0;
        Bus.RegisterMsg<ulong>(MsgType.OnAddMoney, x => sum += x);
        Bus.RegisterMsg(MsgType.StartNextLevel, () => sum++);
        // One send of each before measuring keeps first-use costs out of the count. These two add
        // 2 to sum and the loop adds 1000 times 2, hence 2002.
        Bus.CallMsg(MsgType.OnAddMoney, 1UL);
        Bus.CallMsg(MsgType.StartNextLevel);

        // Counts this thread's bytes, so work on other threads does not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            Bus.CallMsg(MsgType.OnAddMoney, 1UL);
            Bus.CallMsg(MsgType.StartNextLevel);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(2002UL, sum);
    }
}
