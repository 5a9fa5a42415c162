using Formicary.Game.Save;
using Formicary.Game.World;
using Google.Protobuf;
using Proto;

namespace Formicary.Game.Tests.Core;

/// <summary>Two engine hosts in one process, each with its own data folder, playing a game of its own.</summary>
public class TwoGamesTests
{
    const float Minute = 60f;

    /// <summary>The shipped game from a save of its own, played for a simulated minute and quit.</summary>
    sealed class Game : IDisposable
    {
        public readonly GameFixture Fixture = new(0.1f);

        public Game(ulong coins)
        {
            Fixture.InstallShippedContent();
            var save = new UserSaveData { BaseData = new PlayerBaseData { PlayerLevel = 1, CoinCount = coins } };
            File.WriteAllBytes(Fixture.SavePath, save.ToByteArray());
            Fixture.LoadGameScene();
        }

        public void Play() => Fixture.Host.RunSeconds(Minute);

        public void Quit() => Fixture.Host.Quit();

        public UserSaveData Save => UserSaveData.Parser.ParseFrom(File.ReadAllBytes(Fixture.SavePath));

        public void Dispose() => Fixture.Dispose();
    }

    /// <summary>What a save holds of a minute's play, without the checksum that differs with the bytes.</summary>
    static (ulong Coins, int Taken, string Level) Played(UserSaveData save) =>
        (save.BaseData.CoinCount, save.MapSaveData.MapDataDic[1].LevelDic["1-1"].PieceDic.Values.Sum(), save.MapSaveData.MapDataDic[1].LastPlayLevel);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void two_games_side_by_side_each_play_and_save_as_a_game_alone_does(bool onTwoThreads)
    {
        (ulong, int, string) alone;
        using (var reference = new Game(coins: 0))
        {
            reference.Play();
            reference.Quit();
            alone = Played(reference.Save);
        }
        Assert.True(alone.Item1 > 0 && alone.Item2 > 0, "a minute alone earned nothing");

        // The second game starts rich: anything that leaked from one game to the other would show.
        using var a = new Game(coins: 0);
        using var b = new Game(coins: 1_000_000);
        if (onTwoThreads)
        {
            var threads = new[] { new Thread(a.Play), new Thread(b.Play) };
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();
        }
        else
        {
            for (var i = 0; i < Minute / 0.1f; i++)
            {
                a.Fixture.Host.RunFrame();
                b.Fixture.Host.RunFrame();
            }
        }
        a.Quit();
        b.Quit();

        Assert.Equal(alone, Played(a.Save));
        var (coins, taken, level) = Played(b.Save);
        Assert.Equal((alone.Item2, alone.Item3), (taken, level));
        Assert.Equal(1_000_000 + alone.Item1, coins);
        using (a.Fixture.Host.Enter()) Assert.Equal(alone.Item1, PlayerData.Instance.playerBaseData.CoinCount);
        using (b.Fixture.Host.Enter()) Assert.Equal(1_000_000 + alone.Item1, PlayerData.Instance.playerBaseData.CoinCount);
        Assert.NotSame(a.Fixture.Host.Context.Services.Get<WorldCtrl>(), b.Fixture.Host.Context.Services.Get<WorldCtrl>());
    }
}
