namespace Formicary.Engine.Core;

/// <summary>
/// Marks a non-public field as set in the scene or in a template: template copies and the template
/// loader bind it like a public field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute
{
}
