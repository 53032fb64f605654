/*
 * Checks the isolation from two sides: the text of the project files shows what is declared, and
 * the metadata of the built assemblies shows what their code uses. A declared package that no code
 * uses would show up in the first alone.
 */
using System.Reflection;
using Throng.Game.Core;

namespace Throng.Game.Tests.Architecture;

/// <summary>Only the desktop backend may touch the native drawing library, so engine and game stay testable headless.</summary>
public class RaylibIsolationTests
{
    [Theory]
    [InlineData("src/Throng.Engine/Throng.Engine.csproj")]
    [InlineData("src/Throng.Game/Throng.Game.csproj")]
    public void Project_references_neither_Raylib_nor_the_desktop_backend(string project)
    {
        var text = File.ReadAllText(Path.Combine(RepositoryRoot.Find(), project));

        Assert.DoesNotContain("Raylib", text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("Throng.Engine.Desktop", text, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Built_engine_and_game_reference_no_Raylib_assembly()
    {
        Assembly[] assemblies = [typeof(StaticState).Assembly, typeof(ModuleStatus).Assembly];

        foreach (var assembly in assemblies)
        {
            var references = assembly.GetReferencedAssemblies().Select(name => name.Name ?? string.Empty).ToArray();
            // An empty list would satisfy the two checks below without proving anything.
            Assert.NotEmpty(references);
            // Raylib is matched as part of a name, the desktop backend as a whole name.
            Assert.DoesNotContain(references, name => name.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
            Assert.DoesNotContain("Throng.Engine.Desktop", references);
        }
    }
}
