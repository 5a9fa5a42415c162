using Formicary.Game.Config;
using Formicary.Game.Core;
using Formicary.Game.Save;
using Formicary.Game.World;

namespace Formicary.Simulator.Players;

/// <summary>
/// A planning player's rule of thumb for what an upgrade is worth: shares delivered per second are
/// ants x shares per trip / trip time, a trip being the nest legs, the walk there and back at the ants'
/// speed and the eating of each share. It reads what the player sees (the levels, the table's next rows,
/// how far the food lies from the nest); the game itself never uses it.
/// </summary>
public sealed class TripEstimate
{
    readonly MapDataCtrl map;
    float walk = 5f;
    string measuredOn = "";

    public TripEstimate(MapDataCtrl map) => this.map = map;

    /// <summary>The estimated rate with the property one level up, against the rate now, less one.</summary>
    public double Gain(WorldProperty property)
    {
        var world = map.CurWorldSaveData;
        var speed = world.SpeedLv;
        var count = world.CountLv;
        var power = world.PowerLv;
        var now = Rate(world.Chapter, speed, count, power);
        switch (property)
        {
            case WorldProperty.Speed: speed++; break;
            case WorldProperty.Count: count++; break;
            case WorldProperty.Power: power++; break;
        }
        var next = Rate(world.Chapter, speed, count, power);
        return now > 0 && next > 0 ? next / now - 1.0 : 0.0;
    }

    double Rate(int chapter, int speedLv, int countLv, int powerLv)
    {
        var table = AntWorldConfig.Instance;
        var speed = table[MapDataCtrl.CombineLevelId(chapter, speedLv)];
        var count = table[MapDataCtrl.CombineLevelId(chapter, countLv)];
        var power = table[MapDataCtrl.CombineLevelId(chapter, powerLv)];
        if (speed == null || count == null || power == null || speed.Speed <= 0f) return 0;
        var constants = Game_Config.Instance;
        var legs = 2.0 * (constants.BottomToInsideEdgeTime + constants.InsideEdgeToOutsideEdgeTime);
        var trip = legs + 2.0 * Walk() / speed.Speed + power.Power * power.CollectTime;
        return count.Count * power.Power / trip;
    }

    // How far the food lies from the nest's door, looked at once per level.
    float Walk()
    {
        var world = WorldCtrl.Instance;
        var stage = world ? world.CurStageCtrl : null;
        var door = stage?.SceneFloor?.HomeOutBorder;
        if (stage == null || door == null || stage.LevelSaveData.LevelId == measuredOn) return walk;
        measuredOn = stage.LevelSaveData.LevelId;
        var pieces = stage.PieceList;
        if (pieces.Count == 0) return walk;
        var sum = 0.0;
        var n = Math.Min(pieces.Count, 200);
        for (var i = 0; i < n; i++) sum += AntUtility.DistanceXZ(door.Position, pieces[i * pieces.Count / n].Transform.Position);
        walk = (float)(sum / n);
        return walk;
    }
}
