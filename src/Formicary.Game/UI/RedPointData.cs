using Formicary.Engine.Core;
using Formicary.Engine.UI;

namespace Formicary.Game.UI;

/// <summary>
/// One badge: its marker and count label, whether it is shown, its count, and its links. A combined
/// badge lists its sources; the registry fills in, on each source, the combined badges that list it.
/// </summary>
public sealed class RedPointData
{
    public RedPointData(RedPoint redFlag, SceneObject? redObject, bool isShow, int showNum, Label? showText, List<RedPoint>? referencePoints = null)
    {
        RedFlag = redFlag;
        RedObject = redObject;
        IsShow = isShow;
        ShowNum = showNum;
        ShowText = showText;
        ReferencePoints = referencePoints ?? new List<RedPoint>();
        IsStateRefNum = showText != null;
    }

    public RedPoint RedFlag;

    /// <summary>Shown while the badge is, or none.</summary>
    public SceneObject? RedObject;

    public bool IsShow;

    public int ShowNum;

    /// <summary>Shows the count, or none.</summary>
    public Label? ShowText;

    /// <summary>The badges this one combines; empty for a simple badge.</summary>
    public List<RedPoint> ReferencePoints;

    /// <summary>The combined badges that list this one.</summary>
    public List<RedPoint> BeReferencePoints = new();

    /// <summary>True: shown exactly while the count is above 0. False: shown as set (simple) or as any source is (combined).</summary>
    public bool IsStateRefNum;

    public bool IsCombined => ReferencePoints.Count > 0;
}
