using System.Collections;
using System.Globalization;
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Rendering;
using Formicary.Engine.Services;
using Formicary.Engine.Timing;
using Formicary.Engine.UI;
using Formicary.Game.Config;
using Formicary.Game.Save;
using Proto;

namespace Formicary.Game.World;

/// <summary>
/// The stage of a level: its floor and its food. Builds the list of pieces with shares left from the
/// level's saved progress, hands the nearest piece to an ant that asks, and runs the stage's part of a
/// double-reward period.
/// </summary>
public sealed class StageCtrl : Behaviour
{
    const string FloorName = "Floor";
    const string FoodParentName = "FoodParent";
    const string PiecesLine = "{0},实际碎片：{1}，已搬运：{2}，剩余：{3}";

    /// <summary>The objects whose children are the pieces; set in the template or found by <see cref="Init"/>.</summary>
    public List<SceneObject>? ModelParents;

    /// <summary>The floor's anchor points; set in the template or found by <see cref="Init"/>.</summary>
    public SceneFloor? SceneFloor;

    readonly List<ModelPieceData> pieceList = new();

    // The floor places (x, z) of the pieces in pieceList, in its order, for the nearest-piece search:
    // thousands of pieces are looked at for every share handed out, and reading each one's transform
    // costs a walk through memory and, for a piece being eaten, a new world pose. Pieces shrink but
    // never move, and a shrinking piece keeps its place; the places are read again when a parent of
    // the pieces (or anything above it) was moved.
    float[] pieceX = [];
    float[] pieceZ = [];
    readonly List<long> parentVersions = new();
    Image? fillImage;
    SceneObject? doubleHintGo;
    Routine? countDownCoroutine;

    public LevelSaveData LevelSaveData { get; private set; } = null!;

    /// <summary>Pieces of the stage, taken or not.</summary>
    public int AllPiecesNum { get; private set; }

    /// <summary>The coin multiplier: 2 during a double-reward period, else 1.</summary>
    public int CurRewardRate { get; private set; } = 1;

    /// <summary>The pieces that still have shares to hand out, in stage order.</summary>
    public IReadOnlyList<ModelPieceData> PieceList => pieceList;

    public void Init(LevelSaveData levelSaveData)
    {
        if (SceneFloor == null) SceneFloor = Transform.Find(FloorName)?.SceneObject.GetComponentInChildren<SceneFloor>(includeInactive: true);
        doubleHintGo = SceneFloor?.DoubleHintGo;
        doubleHintGo?.SetActive(false);
        fillImage = SceneFloor?.SpriteRenderer;
        CurRewardRate = 1;

        if (ModelParents == null || ModelParents.Exists(p => !p)) RebuildModelParents();

        LevelSaveData = levelSaveData;
        pieceList.Clear();
        var d = WorldCtrl.Instance.PieceDivideCount;
        var pieces = levelSaveData.PieceDic;
        var index = 0;
        foreach (var parent in ModelParents ?? new List<SceneObject>())
        {
            var t = parent.Transform;
            // Walk a snapshot: used-up pieces are destroyed on the way.
            foreach (var child in t.Children.ToArray())
            {
                var renderer = child.SceneObject.GetComponent<MeshRenderer>();
                if (renderer == null) continue;
                var taken = pieces.TryGetValue(index, out var n) ? n : 0;
                if (taken < d)
                {
                    var piece = new ModelPieceData
                    {
                        Transform = child,
                        Index = index,
                        Renderer = renderer,
                        LeaveCount = d - taken,
                        BaseScale = child.LocalScale,
                        DivideCount = d,
                    };
                    child.LocalScale = piece.GetCurScale();
                    pieceList.Add(piece);
                }
                else
                {
                    SceneObject.Destroy(child.SceneObject);
                }
                index++;
            }
        }
        AllPiecesNum = index;
        ReadPlaces();
        Log.Info(string.Format(CultureInfo.InvariantCulture, PiecesLine, levelSaveData.LevelId, AllPiecesNum, pieces.Count, pieceList.Count));

        if (pieceList.Count == 0) PlayerData.Instance.MapDataCtrl.OnPassLevel();
    }

    void RebuildModelParents()
    {
        var food = Transform.Find(FoodParentName);
        if (food == null) return;
        ModelParents = new List<SceneObject>();
        foreach (var child in food.Children) ModelParents.Add(child.SceneObject);
    }

    /// <summary>The nearest piece with shares left (ties go to the earlier one); claims one of its shares.</summary>
    public ModelPieceData? GetNextTarget(Vector3 selfPos)
    {
        var count = pieceList.Count;
        if (count == 0) return null;
        if (PiecesMoved()) ReadPlaces();
        var best = Nearest(selfPos, count);
        var piece = pieceList[best];
        piece.LeaveCount--;
        if (piece.LeaveCount <= 0)
        {
            pieceList.RemoveAt(best);
            Array.Copy(pieceX, best + 1, pieceX, best, count - best - 1);
            Array.Copy(pieceZ, best + 1, pieceZ, best, count - best - 1);
        }
        return piece;
    }

    // The first of the nearest places: a place is taken over the best so far only when strictly
    // nearer, so a distance that is not a number never wins and ties stay with the earlier place. The
    // bulk goes a vector of places at a time, each lane keeping its own first nearest, then the lanes
    // and the places left over are weighed by the same rule.
    int Nearest(Vector3 selfPos, int count)
    {
        var xs = pieceX;
        var zs = pieceZ;
        var best = 0;
        var bestDistance = DistanceXZ(selfPos, xs[0], zs[0]);
        if (float.IsNaN(bestDistance)) return 0;
        var i = 1;
        var width = Vector<float>.Count;
        if (Vector.IsHardwareAccelerated && count > 2 * width)
        {
            var px = new Vector<float>(selfPos.X);
            var pz = new Vector<float>(selfPos.Z);
            var nearest = new Vector<float>(float.PositiveInfinity);
            var at = new Vector<int>(-1);
            var index = Vector<int>.Indices + Vector<int>.One;
            var step = new Vector<int>(width);
            for (; i + width <= count; i += width)
            {
                var dx = px - new Vector<float>(xs, i);
                var dz = pz - new Vector<float>(zs, i);
                var distance = Vector.SquareRoot(dx * dx + dz * dz);
                var nearer = Vector.LessThan(distance, nearest);
                nearest = Vector.ConditionalSelect(nearer, distance, nearest);
                at = Vector.ConditionalSelect(nearer, index, at);
                index += step;
            }
            for (var lane = 0; lane < width; lane++)
            {
                var d = nearest[lane];
                if (at[lane] >= 0 && (d < bestDistance || d == bestDistance && at[lane] < best))
                {
                    best = at[lane];
                    bestDistance = d;
                }
            }
        }
        for (; i < count; i++)
        {
            var distance = DistanceXZ(selfPos, xs[i], zs[i]);
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        return best;
    }

    // The same sums as AntUtility.DistanceXZ, so the nearest piece is the one its transform gives.
    static float DistanceXZ(Vector3 point, float x, float z)
    {
        var dx = point.X - x;
        var dz = point.Z - z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    void ReadPlaces()
    {
        var count = pieceList.Count;
        if (pieceX.Length < count)
        {
            pieceX = new float[count];
            pieceZ = new float[count];
        }
        for (var i = 0; i < count; i++)
        {
            var position = pieceList[i].Transform.Position;
            pieceX[i] = position.X;
            pieceZ[i] = position.Z;
        }
        parentVersions.Clear();
        if (ModelParents == null) return;
        foreach (var parent in ModelParents) parentVersions.Add(parent ? parent.Transform.Version : 0);
    }

    // A parent's version moves whenever it or anything above it was moved.
    bool PiecesMoved()
    {
        var parents = ModelParents;
        if (parents == null) return false;
        for (var i = 0; i < parents.Count; i++)
        {
            var parent = parents[i];
            if ((parent ? parent.Transform.Version : 0) != parentVersions[i]) return true;
        }
        return false;
    }

    /// <summary>True while some piece has shares left to hand out; shares on their way do not count.</summary>
    public bool HasPiece() => pieceList.Count > 0;

    public void ShowDouble(Action? callBack, float delay)
    {
        countDownCoroutine = StartRoutine(CountDown(callBack, delay));
    }

    public IEnumerator CountDown(Action? callBack, float delay)
    {
        var world = WorldCtrl.Instance;
        var fullTime = Game_Config.Instance.DoubleRewardTime;
        CurRewardRate = 2;
        doubleHintGo?.SetActive(true);
        while (world.doubleRewardCurTime > 0f)
        {
            world.doubleRewardCurTime -= Time.DeltaTime;
            if (fillImage != null) fillImage.FillAmount = fullTime > 0f ? world.doubleRewardCurTime / fullTime : 0f;
            yield return null;
        }
        doubleHintGo?.SetActive(false);
        CurRewardRate = 1;
        yield return new WaitForSeconds(delay);
        callBack?.Invoke();
    }

    /// <summary>Destroys the stage at the end of the frame; its double-reward routine stops at once.</summary>
    public void RemoveLevel()
    {
        StopRoutine(countDownCoroutine);
        countDownCoroutine = null;
        SceneObject.Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        StopRoutine(countDownCoroutine);
        countDownCoroutine = null;
    }
}
