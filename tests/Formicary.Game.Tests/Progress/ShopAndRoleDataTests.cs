/*
 * Covers shop items that are earned by progress, and role figures worked out from table rows.
 * Start writes the tables and preloads them, which has to come before a RoleData is built or the
 * shop controller is used. The shop tests then feed steps to one item and watch its answer and
 * record, while the role tests pass a WorldSaveData to RefreshProperty and read the resulting
 * speed and power.
 */
using Formicary.Game.Core;
using Formicary.Game.Save;
using Formicary.Game.Tests.Core;
using Proto;

namespace Formicary.Game.Tests.Progress;

public sealed class ShopAndRoleDataTests : IDisposable
{
    readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    void Start(GameTables tables)
    {
        tables.WriteTo(game.DataDir);
        PlayerData.Instance.PreLoad();
    }

    [Fact]
    public void shop_progress_fills_up_to_its_requirement_and_stays_earned()
    {
        Start(GameTables.Default());
        var shop = PlayerData.Instance.ShopDataCtrl;
        Assert.Equal(0, shop.GetShopItemProgress(102));

        // ToArray runs the four calls at once. Progress goes 1, 2, 3 and then stays at 3, and the
        // answer turns true at the third step and remains so.
        var answers = Enumerable.Range(0, 4).Select(_ => shop.AddShopItemProgress(102, 1, 3)).ToArray();

        Assert.Equal(new[] { false, false, true, true }, answers);
        var item = shop.GetShopSaveData().ShopItemSaveDic[102];
        Assert.Equal((102, 3, true), (item.ShopItemId, item.Progress, item.HadGotten));
        // The controller must work on the very record held by the save, or earned items would not
        // be written with it.
        Assert.Same(PlayerData.Instance.userData.ShopSaveData, shop.GetShopSaveData());
    }

    [Fact]
    public void a_large_step_earns_an_item_at_once_capped_at_the_requirement()
    {
        Start(GameTables.Default());
        var shop = PlayerData.Instance.ShopDataCtrl;
        // The step of 5 is cut to the requirement of 3, and the neighbouring item 105 stays
        // untouched.
        Assert.True(shop.AddShopItemProgress(104, 5, 3));
        Assert.Equal(3, shop.GetShopItemProgress(104));
        Assert.Equal(0, shop.GetShopItemProgress(105));
    }

    /// <summary>
    /// The fraction is dropped: 1.5 times 3 is 4.5 and gives 4, and 0.5 times 1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 3, 4)]
    [InlineData(0.5f, 1, 0)]
    [InlineData(2f, 2, 4)]
    public void power_is_the_rate_times_the_row_truncated(float powerRate, int power, int expected)
    {
        Start(GameTables.Default().World(2, 1, power: power).Role(102, powerRate: powerRate));
        var role = new RoleData(102, 7, RoleType.Player);
        role.RefreshProperty(new WorldSaveData { Chapter = 2, SpeedLv = 1, CountLv = 1, PowerLv = 1 });
        Assert.Equal(expected, role.CurPower);
    }

    [Fact]
    public void figures_come_from_the_rows_of_the_chapter_levels_and_the_kind_rates()
    {
        Start(GameTables.Default().World(2, 1, speed: 0.4f, power: 1).World(2, 2, speed: 0.8f, power: 2)
            .Role(103, speedRate: 1.5f, powerRate: 2f, bonusRate: 3f));
        var role = new RoleData(103, 9, RoleType.Player);
        Assert.Equal((9, 103, RoleType.Player), (role.Uid, role.Id, role.RoleType));
        // The bonus is known from construction, but speed and power stay 0 until RefreshProperty
        // supplies the chapter and its levels.
        Assert.Equal((0f, 0, 3f), (role.CurSpeed, role.CurPower, role.CurBonus));

        // Each figure uses its own level. Speed reads row 2 (0.8 times 1.5), while power reads row
        // 1 (1 times 2).
        role.RefreshProperty(new WorldSaveData { Chapter = 2, SpeedLv = 2, PowerLv = 1 });

        Assert.Equal(0.8f * 1.5f, role.CurSpeed);
        Assert.Equal(2, role.CurPower);
    }

    [Fact]
    public void a_missing_or_empty_row_keeps_the_earlier_figures()
    {
        game.ExpectError("AntConfig");
        Start(GameTables.Default().World(2, 1, speed: 0f, power: 0).World(2, 2, speed: 2f, power: 3));
        var role = new RoleData(ConstNum.BaseRoleId, 1, RoleType.Player);

        role.RefreshProperty(new WorldSaveData { Chapter = 2, SpeedLv = 1, PowerLv = 1 });
        Assert.Equal((0f, 0), (role.CurSpeed, role.CurPower));

        role.RefreshProperty(new WorldSaveData { Chapter = 2, SpeedLv = 2, PowerLv = 2 });
        // Speed level 1 points at a row holding 0 and power level 9 has no row, so both keep the
        // earlier 2 and 3. The missing row is logged under its key 2-9.
        role.RefreshProperty(new WorldSaveData { Chapter = 2, SpeedLv = 1, PowerLv = 9 });
        Assert.Equal((2f, 3), (role.CurSpeed, role.CurPower));
        Assert.Contains(game.Errors, e => e.Contains("2-9"));
    }
}
