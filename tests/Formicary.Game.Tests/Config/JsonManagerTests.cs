/*
 * Checks that JsonManager keeps tables in the order of their first registration and can reload
 * them while they register themselves anew. CountingTable notes its name in a shared journal on
 * each reload, so the journal shows both order and count.
 */
using Formicary.Game.Config;

namespace Formicary.Game.Tests.Config;

public class JsonManagerTests
{
    sealed class CountingTable(JsonManager manager, string name, List<string> journal) : IJsonTable
    {
        public void ReLoad()
        {
            journal.Add(name);
            // As a real table does: the fresh object registers under the same name.
            manager.AddTable(name, new CountingTable(manager, name, journal));
        }
    }

    [Fact]
    public void a_name_registered_again_keeps_its_place_and_reload_reaches_each_table_once()
    {
        var manager = new JsonManager();
        var journal = new List<string>();
        manager.AddTable("A", new CountingTable(manager, "A", journal));
        manager.AddTable("B", new CountingTable(manager, "B", journal));
        manager.AddTable("C", new CountingTable(manager, "C", journal));
        manager.AddTable("A", new CountingTable(manager, "A", journal));

        Assert.Equal(new[] { "A", "B", "C" }, manager.TableNames);

        // Each ReLoad calls AddTable during this pass, so the manager must neither fail on the
        // change nor visit the fresh tables too.
        manager.ReLoadAllJsonTable();

        Assert.Equal(new[] { "A", "B", "C" }, journal);
        Assert.Equal(new[] { "A", "B", "C" }, manager.TableNames);
    }
}
