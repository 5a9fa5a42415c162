using Formicary.Content.Build;

namespace Formicary.Testing;

/// <summary>The content the game ships, built once for every test that plays on it: the build depends on no test.</summary>
public static class ShippedContent
{
    static readonly Lazy<ContentOutput> output = new(ContentBuilder.Build);

    public static ContentOutput Output => output.Value;
}
