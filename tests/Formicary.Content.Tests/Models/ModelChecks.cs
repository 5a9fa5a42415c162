using Formicary.Content.Models;

namespace Formicary.Content.Tests.Models;

/// <summary>Independent checks on built models, written apart from the builders they check.</summary>
internal static class ModelChecks
{
    /// <summary>Groups of cubes that touch by a face or an edge; a floating piece makes a second group.</summary>
    public static int TouchingGroups(VoxelModel model) => Groups(model).Count;

    /// <summary>Groups that do not reach the floor: pieces hanging in the air.</summary>
    public static int FloatingGroups(VoxelModel model) => Groups(model).Count(g => g.All(c => c.Item2 > 0));

    static List<List<(int, int, int)>> Groups(VoxelModel model)
    {
        var cells = new HashSet<(int, int, int)>(model.Voxels.Select(v => (v.X, v.Y, v.Z)));
        var seen = new HashSet<(int, int, int)>();
        var groups = new List<List<(int, int, int)>>();
        foreach (var start in cells)
        {
            if (!seen.Add(start)) continue;
            var group = new List<(int, int, int)>();
            groups.Add(group);
            var queue = new Queue<(int, int, int)>();
            queue.Enqueue(start);
            while (queue.Count > 0)
            {
                var (x, y, z) = queue.Dequeue();
                group.Add((x, y, z));
                for (int dx = -1; dx <= 1; dx++)
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dz = -1; dz <= 1; dz++)
                        {
                            int moved = Math.Abs(dx) + Math.Abs(dy) + Math.Abs(dz);
                            if (moved == 0 || moved == 3) continue;
                            var n = (x + dx, y + dy, z + dz);
                            if (cells.Contains(n) && seen.Add(n)) queue.Enqueue(n);
                        }
            }
        }
        return groups;
    }

    /// <summary>Cubes with all six neighbours filled: they can never be seen.</summary>
    public static int HiddenCubes(VoxelModel model)
    {
        var cells = new HashSet<(int, int, int)>(model.Voxels.Select(v => (v.X, v.Y, v.Z)));
        return model.Voxels.Count(v =>
            cells.Contains((v.X + 1, v.Y, v.Z)) && cells.Contains((v.X - 1, v.Y, v.Z)) && cells.Contains((v.X, v.Y + 1, v.Z))
            && cells.Contains((v.X, v.Y - 1, v.Z)) && cells.Contains((v.X, v.Y, v.Z + 1)) && cells.Contains((v.X, v.Y, v.Z - 1)));
    }
}
