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

    /// <summary>
    /// Chapters start this many foods apart: at least a chapter's length, and sharing no factor with the number of
    /// foods, so chapter after chapter opens on a food not seen opening one before.
    /// </summary>
    static int ChapterStep
    {
        get
        {
            int step = 8;
            while (Gcd(step, All.Count) != 1) step++;
            return step;
        }
    }

    static int Gcd(int a, int b) => b == 0 ? a : Gcd(b, a % b);

    /// <summary>Every food, simplest first: the first chapter walks through the start of this list.</summary>
    public static IReadOnlyList<FoodRecipe> All { get; } = new FoodRecipe[]
    {
        new("Apple", 1.2f, 2.5f, Foods.Apple),
        new("Cookie", 1.4f, 3.95f, Foods.Cookie),
        new("Donut", 1.4f, 3.95f, Foods.Donut),
        new("CheeseWedge", 1.5f, 3.9f, Foods.CheeseWedge) { Aliases = new[] { "Cheese" } },
        new("WatermelonSlice", 1.2f, 2.8f, Foods.WatermelonSlice) { Aliases = new[] { "Watermelon" } },
        new("Flan", 1.4f, 3.65f, Foods.Flan) { Aliases = new[] { "Pudding" } },
        new("BirthdayCake", 1.6f, 3.6f, (s, v) => Foods.BirthdayCake(s, v)) { Aliases = new[] { "Cake" } },
        new("Strawberry", 1.2f, 2.9f, Foods.Strawberry),
        new("Burger", 1.5f, 3.4f, Foods.Burger),
        new("Sushi", 1.5f, 3.7f, Foods.Sushi),
        new("PizzaSlice", 1.6f, 3.6f, Foods.PizzaSlice) { Aliases = new[] { "Pizza" } },
        new("IceCreamCone", 1.5f, 2.8f, Foods.IceCreamCone) { Aliases = new[] { "IceCream" } },
        new("Lollipop", 1.5f, 2.9f, Foods.Lollipop),
        new("Banana", 1.6f, 3.7f, Foods.Banana),
        new("ChocolateBar", 1.6f, 3.7f, Foods.ChocolateBar) { Aliases = new[] { "Chocolate" } },
        new("Cupcake", 1.3f, 2.7f, Foods.Cupcake),
        new("Orange", 1.2f, 2.5f, Foods.Orange),
        new("Pineapple", 1.6f, 2.9f, Foods.Pineapple),
        new("Croissant", 1.8f, 3.4f, Foods.Croissant),
        new("WrappedCandy", 1.6f, 3.1f, Foods.WrappedCandy) { Aliases = new[] { "Candy" } },
        new("Sandwich", 1.3f, 3.2f, Foods.Sandwich),
        new("Pumpkin", 1.4f, 3.2f, Foods.Pumpkin),
        new("Macaron", 1.3f, 3.85f, Foods.Macaron),
        new("FruitTart", 1.5f, 4.0f, Foods.FruitTart) { Aliases = new[] { "Pie", "Tart" } },
        new("Taco", 1.8f, 3.7f, Foods.Taco),
        new("Grapes", 1.5f, 2.9f, Foods.Grapes),
        new("Waffle", 1.5f, 3.7f, Foods.Waffle),
        new("Honeycomb", 1.6f, 3.95f, Foods.Honeycomb),
        new("CakeCastle", 2f, 3.7f, Foods.CakeCastle) { Aliases = new[] { "Castle", "Palace" } },
        new("Peach", 1.2f, 2.5f, Foods.Peach),
        new("Popcorn", 1.6f, 3.6f, Foods.Popcorn),
        new("Bread", 1.8f, 3.7f, Foods.Bread),
        new("Melon", 1.8f, 3.8f, Foods.Melon),
        new("Jelly", 1.4f, 3.8f, Foods.Jelly),
        new("Muffin", 1.3f, 3.1f, Foods.Muffin),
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

    /// <summary>Floor width and depth a food may take, centred on the stage.</summary>
    public const float StageWidth = 4f;

    /// <summary>About the most pieces the recipe gives at its largest size and finest edge, as many as fit.</summary>
    public static int Capacity(FoodRecipe recipe) => Largest(recipe).Count * MaxCopies(recipe);

    /// <summary>How many of the food fit side by side on the stage at its largest (at most three).</summary>
    public static int MaxCopies(FoodRecipe recipe)
    {
        var (_, thin, wide) = Largest(recipe);
        if (wide > StageWidth) return 1;
        return Math.Clamp((int)((StageWidth - 0.1f) / (thin + FoodChoice.GapWorld)), 1, 3);
    }

    // The largest build of each recipe: its pieces and its narrower and wider floor extents.
    // Stages build side by side: each recipe is measured once, and different recipes at the same time.
    static (int Count, float Thin, float Wide) Largest(FoodRecipe recipe) =>
        largest.GetOrAdd(recipe.Name, _ => new Lazy<(int, float, float)>(() => Measure(recipe))).Value;

    static (int, float, float) Measure(FoodRecipe recipe)
    {
        var model = recipe.Build(recipe.MaxSize, FinestVoxel);
        return (model.Count, MathF.Min(model.Size.X, model.Size.Z), MathF.Max(model.Size.X, model.Size.Z));
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<(int, float, float)>> largest = new(StringComparer.Ordinal);

    /// <summary>The food that opens a chapter, shown on its chapter picture.</summary>
    public static FoodRecipe SignatureFood(int chapter) => All[(Math.Max(1, chapter) - 1) * ChapterStep % All.Count];

    /// <summary>
    /// The food a stage template is named after ("Stage1_1_Apple": the part after the last "_"), sized for the
    /// level's piece count; null when the name holds no known food.
    /// </summary>
    public static FoodChoice? ForStage(string stagePrefab, int pieces)
    {
        var recipe = Find(stagePrefab[(stagePrefab.LastIndexOf('_') + 1)..]);
        return recipe == null ? null : Sized(recipe, pieces);
    }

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
        // Past what one can hold, slender foods come as a bunch of two or three, side by side.
        int single = Largest(recipe).Count;
        int copies = pieces <= single * 1.05f ? 1 : Math.Min(MaxCopies(recipe), (int)MathF.Ceiling(pieces / (float)single));
        int each = (int)MathF.Ceiling(pieces / (float)copies);
        float k = Density(recipe);
        float grow = Math.Clamp(MathF.Log(each / 100f) / MathF.Log(60f), 0f, 1f);
        float size = recipe.MinSize + (recipe.MaxSize - recipe.MinSize) * grow;
        float voxel = Math.Clamp(size * MathF.Sqrt(k / each), FinestVoxel, CoarsestVoxel);
        size = Math.Clamp(voxel * MathF.Sqrt(each / k), recipe.MinSize, recipe.MaxSize);
        return new FoodChoice(recipe, Round(size), Round(voxel), pieces) { Copies = copies };
    }

    // Pieces per (size / voxel)², from the one measured build at the largest size.
    static float Density(FoodRecipe recipe) => Largest(recipe).Count / MathF.Pow(recipe.MaxSize / FinestVoxel, 2f);

    // Whole hundredths keep the choices readable and identical across machines.
    static float Round(float v) => MathF.Round(v * 100f) / 100f;
}
