namespace Formicary.Game.Core;

/// <summary>Names of the built-in resource folders and of the content bundles.</summary>
public static class ConstPath
{
    public const string UIPrefabPath = "UIPrefab/";
    public const string UIPrefabABPath = "uiprefab";
    public const string StagePrefabABPath = "stage";
    public const string RolePrefabABPath = "role";
    public const string SpriteABPath = "sprites";
    public const string JsonABPath = "jsonclass";
}
