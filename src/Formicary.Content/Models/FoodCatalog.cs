namespace Formicary.Content.Models;

/// <summary>
/// Which food a level shows and how big it is. Piece counts rise from about <see cref="FirstLevelPieces"/> on the
/// first level to about <see cref="LastLevelPieces"/> at the end of chapter <see cref="FullSizeChapter"/>, and stay
/// there after it. Models grow and their pieces get finer along the way.
/// </summary>
public static class FoodCatalog
{
    public const int FirstLevelPieces = 300;
    public const int LastLevelPieces = 3000;
    public const int FullSizeChapter = 5;
    public const float CoarsestVoxel = 0.2f;
    public const float FinestVoxel = 0.1f;

    /// <summary>Chapters start this many foods apart, so each chapter opens on a different food.</summary>
    const int ChapterStep = 7;

    /// <summary>Every food, simplest first: the first chapter walks through the start of this list.</summary>
    public static IReadOnlyList<FoodRecipe> All { get; } = new FoodRecipe[]
    {
        new("Apple", 1.2f, 2.5f, Foods.Apple),
        new("Cookie", 1.4f, 3.6f, Foods.Cookie),
        new("Donut", 1.4f, 3.6f, Foods.Donut),
        new("CheeseWedge", 1.5f, 3.6f, Foods.CheeseWedge) { Aliases = new[] { "Cheese" } },
        new("WatermelonSlice", 1.2f, 2.8f, Foods.WatermelonSlice) { Aliases = new[] { "Watermelon", "Melon" } },
        new("Flan", 1.4f, 3.4f, Foods.Flan) { Aliases = new[] { "Pudding", "Jelly" } },
        new("BirthdayCake", 1.6f, 3.6f, (s, v) => Foods.BirthdayCake(s, v)) { Aliases = new[] { "Cake" } },
        new("Strawberry", 1.2f, 2.9f, Foods.Strawberry),
        new("Burger", 1.5f, 3.4f, Foods.Burger) { Aliases = new[] { "Sandwich" } },
        new("Sushi", 1.5f, 3.7f, Foods.Sushi),
        new("PizzaSlice", 1.6f, 3.6f, Foods.PizzaSlice) { Aliases = new[] { "Pizza", "Pie", "Tart" } },
        new("IceCreamCone", 1.5f, 2.8f, Foods.IceCreamCone) { Aliases = new[] { "IceCream" } },
        new("Lollipop", 1.5f, 2.9f, Foods.Lollipop) { Aliases = new[] { "Candy" } },
        new("Banana", 1.6f, 3.7f, Foods.Banana),
        new("ChocolateBar", 1.6f, 3.7f, Foods.ChocolateBar) { Aliases = new[] { "Chocolate" } },
        new("Cupcake", 1.3f, 2.7f, Foods.Cupcake) { Aliases = new[] { "Muffin" } },
    };

    /// <summary>The food of level <paramref name="level"/> (from 1) of chapter <paramref name="chapter"/> (from 1).</summary>
    public static FoodChoice ForLevel(int chapter, int level, int levelsInChapter)
    {
        chapter = Math.Max(1, chapter);
        levelsInChapter = Math.Max(1, levelsInChapter);
        level = Math.Clamp(level, 1, levelsInChapter);
        float along = (chapter - 1) + (level - 1) / (float)levelsInChapter;
        float end = FullSizeChapter - 1f / levelsInChapter;
        float t = Math.Clamp(along / end, 0f, 1f);
        int pieces = (int)MathF.Round(FirstLevelPieces * MathF.Pow(LastLevelPieces / (float)FirstLevelPieces, t));
        // Slender foods cannot hold the largest counts: then the level takes one of the foods that can,
        // still turning through them from level to level.
        int turn = (chapter - 1) * ChapterStep + level - 1;
        var recipe = All[turn % All.Count];
        if (Capacity(recipe) < pieces * 0.7f)
        {
            var roomy = All.Where(r => Capacity(r) >= pieces * 0.7f).ToList();
            recipe = roomy.Count > 0 ? roomy[turn % roomy.Count] : All.MaxBy(Capacity)!;
        }
        return Sized(recipe, Math.Min(pieces, Capacity(recipe)));
    }

    /// <summary>About the most pieces the recipe gives at its largest size and finest edge.</summary>
    public static int Capacity(FoodRecipe recipe)
    {
        lock (capacities)
        {
            if (!capacities.TryGetValue(recipe.Name, out var n))
                capacities[recipe.Name] = n = recipe.Build(recipe.MaxSize, FinestVoxel).Count;
            return n;
        }
    }

    static readonly Dictionary<string, int> capacities = new();

    /// <summary>The food that opens a chapter, shown on its chapter picture.</summary>
    public static FoodRecipe SignatureFood(int chapter) => All[(Math.Max(1, chapter) - 1) * ChapterStep % All.Count];

    /// <summary>A recipe by name or alias (case ignored), or null.</summary>
    public static FoodRecipe? Find(string name)
    {
        foreach (var r in All)
        {
            if (string.Equals(r.Name, name, StringComparison.OrdinalIgnoreCase)) return r;
            foreach (var a in r.Aliases)
                if (string.Equals(a, name, StringComparison.OrdinalIgnoreCase)) return r;
        }
        return null;
    }

    /// <summary>
    /// A size and piece edge for the recipe that give about <paramref name="pieces"/> pieces: bigger models for
    /// more pieces, then the edge that makes up the rest, within the finest and coarsest edges.
    /// </summary>
    public static FoodChoice Sized(FoodRecipe recipe, int pieces)
    {
        pieces = Math.Max(1, pieces);
        float k = Density(recipe);
        float grow = Math.Clamp(MathF.Log(pieces / 100f) / MathF.Log(60f), 0f, 1f);
        float size = recipe.MinSize + (recipe.MaxSize - recipe.MinSize) * grow;
        float voxel = Math.Clamp(size * MathF.Sqrt(k / pieces), FinestVoxel, CoarsestVoxel);
        size = Math.Clamp(voxel * MathF.Sqrt(pieces / k), recipe.MinSize, recipe.MaxSize);
        return new FoodChoice(recipe, Round(size), Round(voxel), pieces);
    }

    // Pieces per (size / voxel)², measured once per recipe at a middle size.
    static readonly Dictionary<string, float> densities = new();

    static float Density(FoodRecipe recipe)
    {
        lock (densities)
        {
            if (densities.TryGetValue(recipe.Name, out var k)) return k;
            float size = (recipe.MinSize + recipe.MaxSize) / 2f, voxel = 0.15f;
            int count = recipe.Build(size, voxel).Count;
            k = count / MathF.Pow(size / voxel, 2f);
            densities[recipe.Name] = k;
            return k;
        }
    }

    // Whole hundredths keep the choices readable and identical across machines.
    static float Round(float v) => MathF.Round(v * 100f) / 100f;
}
