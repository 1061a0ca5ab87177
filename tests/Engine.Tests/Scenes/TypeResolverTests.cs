/*
 * Checks that TypeResolver turns simple or full names into types and that resolving loads the
 * Kavel assemblies found beside the test binaries.
 */
using System.Reflection;
using Kavel.Engine.Scenes;

namespace Kavel.Engine.Tests.Scenes;

public sealed class TypeResolverTests
{
    [Theory]
    [InlineData("Kavel.Engine.Tests.Scenes.TwinA.Twin", typeof(TwinA.Twin))]
    [InlineData("Kavel.Engine.Tests.Scenes.TwinB.Twin", typeof(TwinB.Twin))]
    [InlineData("TestLevel", typeof(TestLevel))]
    public void Resolve_FindsClassesBySimpleOrFullName(string name, Type expected)
    {
        Assert.Same(expected, TypeResolver.Resolve(name, typeof(DataAsset)));
    }

    [Fact]
    public void Resolve_LoadsEveryOwnAssemblyBesideTheBinaries_SoUntouchedOnesAreFound()
    {
        // Must come before the list of loaded assemblies is taken, as resolving is what loads
        // them.
        TypeResolver.Resolve("TestLevel", typeof(DataAsset));

        var loaded = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name).ToHashSet();
        var ours = Directory.GetFiles(AppContext.BaseDirectory, "Kavel*.dll")
            .Select(f => AssemblyName.GetAssemblyName(f).Name)
            .ToList();
        // Assert.All passes on an empty list, so this keeps the check from succeeding with nothing
        // found.
        Assert.NotEmpty(ours);
        Assert.All(ours, name => Assert.Contains(name, loaded));
    }
}
