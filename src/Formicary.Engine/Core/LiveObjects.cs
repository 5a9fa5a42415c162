namespace Formicary.Engine.Core;

/// <summary>
/// A destroyed object or component tests as false but is not null, so <c>?.</c> alone would still call
/// it. <c>x.OrNull()?.Foo()</c> reads "if x still exists, Foo it".
/// </summary>
public static class LiveObjects
{
    /// <summary>The component, or none once it (or its object) has been destroyed.</summary>
    public static T? OrNull<T>(this T? component) where T : Component => component ? component : null;

    /// <summary>The object, or none once it has been destroyed.</summary>
    public static SceneObject? OrNull(this SceneObject? obj) => obj ? obj : null;
}
