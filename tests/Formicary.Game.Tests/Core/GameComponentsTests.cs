/*
 * Walks the game's assembly by reflection, after the fixture has installed the game, and fails by
 * name for a concrete, non-generic Component type that ComponentTypes does not know.
 */
using Formicary.Engine.Core;
using Formicary.Engine.Resources;
using Formicary.Game.Core;

namespace Formicary.Game.Tests.Core;

public class GameComponentsTests
{
    [Fact]
    public void every_component_type_of_the_game_is_registered_by_the_game()
    {
        using var f = new GameFixture();
        var components = typeof(GameComponents).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition);

        Assert.All(components, t => Assert.True(ComponentTypes.IsRegistered(t), $"{t.FullName} is not in GameComponents.All"));
    }
}
