using Formicary.Content.Tables;
using Formicary.Engine.Resources;

namespace Formicary.Content.Build;

/// <summary>How one bundle is made: its name, the bundles it needs, and the function that fills it.</summary>
public sealed record BundleRecipe(string Name, string[] Dependencies, Action<BundleWriter, ContentTables> Write);
