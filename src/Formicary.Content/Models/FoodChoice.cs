namespace Formicary.Content.Models;

/// <summary>A food at a chosen size and piece edge, aimed at a number of pieces.</summary>
public sealed record FoodChoice(FoodRecipe Recipe, float Size, float VoxelSize, int TargetPieces)
{
    public VoxelModel Build() => Recipe.Build(Size, VoxelSize);
}
