using Formicary.Engine.Rendering;

namespace Formicary.Content.Models;

/// <summary>
/// An ant kind's looks as plain data: its parts (parents listed before children), the named points the game
/// needs and two looping clips. Clip track paths are child paths below the <see cref="ModelPart"/>, where the
/// animator sits.
/// </summary>
public sealed class AntModel
{
    public const string ModelPart = "Model";
    public const string MouthPart = "Mouth";
    public const string CarryPart = "Carry";
    public const string MoveClip = "Move";
    public const string EatClip = "Eat";

    public AntModel(int roleId, string name, IReadOnlyList<AntPart> parts, IReadOnlyList<string> legHips, IReadOnlyList<AnimationClip> clips)
    {
        RoleId = roleId;
        Name = name;
        Parts = parts;
        LegHips = legHips;
        Clips = clips;
    }

    public int RoleId { get; }

    public string Name { get; }

    public IReadOnlyList<AntPart> Parts { get; }

    /// <summary>The six hip pivots, left and right from front to back: swing them to walk.</summary>
    public IReadOnlyList<string> LegHips { get; }

    /// <summary>"Move" and "Eat".</summary>
    public IReadOnlyList<AnimationClip> Clips { get; }

    public AntPart? Part(string name) => Parts.FirstOrDefault(p => p.Name == name);

    public AnimationClip? Clip(string name) => Clips.FirstOrDefault(c => c.Name == name);

    /// <summary>The child path of a part below <see cref="ModelPart"/> ("Body/Head" ...), "" for the model itself.</summary>
    public string PathOf(string name)
    {
        var names = new List<string>();
        var part = Part(name);
        while (part != null && part.Name != ModelPart)
        {
            names.Add(part.Name);
            part = part.Parent == null ? null : Part(part.Parent);
        }
        names.Reverse();
        return string.Join('/', names);
    }
}
