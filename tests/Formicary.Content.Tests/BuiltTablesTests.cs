/*
 * Installs the shipped content in a game fixture and reads the tables back through the game's own
 * singletons, so a table that the builder writes but the loader cannot read shows up here. The
 * fixture is made with the test instance, and Dispose takes it down after the test.
 */
using Formicary.Content;
using Formicary.Content.Build;
using Formicary.Engine.Hosting;
using Formicary.Engine.Resources;
using Formicary.Engine.Services;
using Formicary.Game.Config;
using Formicary.Game.Core;

namespace Formicary.Content.Tests;

/// <summary>The built content, read by the game's own loader as the game reads it at start-up.</summary>
public sealed class BuiltTablesTests : IDisposable
{
    readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void the_game_loads_every_table_from_the_built_bundles()
    {
        game.InstallShippedContent();

        var levels = LevelConfig.Instance.GetAllRows();
        // Twenty rows at least, so the loop below cannot pass by running over an empty table.
        Assert.True(levels.Count >= 4 * 5);
        foreach (var level in levels.Values)
        {
            // The id is chapter-level: "3-2" gives chapter 3, which needs a bonus row and the
            // property row "3-1".
            var chapter = int.Parse(level.LevelId.Split('-')[0]);
            Assert.NotNull(ChapterBonus.Instance[chapter]);
            Assert.False(string.IsNullOrEmpty(level.StagePrefab));
            Assert.True(level.PerPieceCoin > 0 && level.Divide > 0);
            // Every property starts at level 1 in every chapter.
            Assert.NotNull(AntWorldConfig.Instance[$"{chapter}-1"]);
        }
        for (var id = ConstNum.BaseRoleId; id <= 107; id++) Assert.NotNull(RoleTable.Instance[id]);
        Assert.Equal("蚁后", Language.Instance["AntName106"]!.Chinese);
        Assert.Equal("0.3", RoleTable.Instance[102]!.SpParam![0]);
        Assert.True(Game_Config.Instance.DoubleRewardTime > 0);
        Assert.True(Game_Config.Instance.NoticeRequireTimeSpcace > 0);
        // The order counts here as well as the names.
        Assert.Equal(new[] { "LevelConfig", "ChapterConfig", "AntConfig", "RoleTable", "Language", "Game_Config" }, JsonManager.Instance.TableNames);
        Assert.Empty(game.Errors);
        Assert.Equal("{", BuiltinResources.Load<TextAsset>("Version")!.Text[..1]);
    }
}
