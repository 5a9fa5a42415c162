using Formicary.Engine.Core;
using Formicary.Engine.UI;

namespace Formicary.Game.World;

/// <summary>The anchor points of a stage's floor that the ants walk between; all set in the stage template.</summary>
public sealed class SceneFloor : Behaviour
{
    /// <summary>Where ants that join during play appear.</summary>
    public Transform? TempCreateTransform;

    /// <summary>The nest's inner edge.</summary>
    public Transform? HomeInBorder;

    /// <summary>The nest's outer edge, where an ant steps onto the floor.</summary>
    public Transform? HomeOutBorder;

    /// <summary>The point inside the nest where every trip starts and ends.</summary>
    public Transform? RoleStartAndEndTransform;

    /// <summary>Shown on the floor during a double-reward period.</summary>
    public SceneObject? DoubleHintGo;

    /// <summary>The fill of this image shows the remaining double-reward time.</summary>
    public Image? SpriteRenderer;

    /// <summary>Where the coin effect of an unloading ant starts.</summary>
    public Transform? MoneyPosTransform;
}
