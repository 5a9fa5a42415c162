using System.Reflection;
using Formicary.Engine.Hosting;

namespace Formicary.Desktop.Tests.Run;

public class CodeWarmUpTests
{
    // Every kind of member the engine has (generic types and methods, abstract members, delegates,
    // native calls, static constructors) passes without an exception that would end the start-up.
    [Theory]
    [InlineData("Formicary.Engine")]
    [InlineData("Formicary.Engine.Raylib")]
    [InlineData("Formicary.Game")]
    public void Prepares_a_whole_assembly_without_fault(string assemblyName)
    {
        var assembly = Assembly.Load(assemblyName);
        Assert.True(CodeWarmUp.Prepare(assembly, assemblyName) > 0);
    }

    [Fact]
    public void Takes_a_namespace_and_those_below_it_but_no_namespace_that_only_begins_alike()
    {
        var engine = typeof(EngineHost).Assembly;
        Assert.Equal(0, CodeWarmUp.Prepare(engine, "Formicary.Eng"));
        var hosting = CodeWarmUp.Prepare(engine, "Formicary.Engine.Hosting");
        Assert.True(hosting > 0);
        Assert.True(CodeWarmUp.Prepare(engine, "Formicary.Engine") > hosting);
    }
}
