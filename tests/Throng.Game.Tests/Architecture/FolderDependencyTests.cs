/*
 * Checks layering on the built assemblies, taking namespaces for folders: each row names a
 * project, a low folder and the space-separated folders it must not use. TypeReferences.Uses
 * returns the offending pairs, and a row passes when there are none. Two further tests run the
 * scan on the private Fixture, whose uses are known, to show that an empty result means something.
 */
using System.Reflection;
using System.Text;
using Throng.Game.Core;

namespace Throng.Game.Tests.Architecture;

/// <summary>
/// Folders are layers: a low one (jobs, maths, logging, the clock, input, the scene object model,
/// the game's core) must not reach up into what is built on it, or the folders knot into cycles
/// that no one can lift out or test alone.
/// </summary>
public class FolderDependencyTests
{
    [Theory]
    [InlineData("Engine", "Jobs", "Entities UI Rendering Navigation")]
    [InlineData("Engine", "Maths", "Entities Jobs UI Rendering")]
    [InlineData("Engine", "Logging", "Entities Scenes Timing UI Rendering")]
    [InlineData("Engine", "Timing", "Entities UI Rendering")]
    [InlineData("Engine", "Input", "UI Rendering")]
    [InlineData("Engine", "Scenes", "Entities UI Rendering")]
    [InlineData("Engine", "Entities", "UI Rendering Navigation")]
    [InlineData("Engine", "Storage", "Platform UI Rendering")]
    [InlineData("Engine", "Profiling", "Entities Scenes Timing UI Rendering")]
    [InlineData("Engine", "Audio", "Entities Jobs UI Rendering Navigation")]
    [InlineData("Game", "SceneObjects", "World")]
    [InlineData("Game", "Core", "Content DevTools Frontend Match Online Progress SceneObjects Tasks World")]
    [InlineData("Game", "Tasks", "Online Progress Frontend")]
    [InlineData("Game", "Online", "Progress Frontend")]
    [InlineData("Game", "Combat.Bots", "Frontend Online Progress Match DevTools Launch")]
    public void A_folder_uses_no_type_of_the_folders_above_it(string project, string folder, string forbidden)
    {
        var assembly = Project(project);
        var root = assembly.GetName().Name!;
        var uses = new List<string>();
        foreach (var above in forbidden.Split(' '))
        {
            // A renamed or misspelt folder would yield no uses and pass unnoticed, so both sides
            // must match at least one type.
            Assert.True(HasNamespace(assembly, $"{root}.{above}"), $"no namespace {root}.{above}");
            uses.AddRange(TypeReferences.Uses(assembly, $"{root}.{folder}", $"{root}.{above}"));
        }

        Assert.True(HasNamespace(assembly, $"{root}.{folder}"), $"no namespace {root}.{folder}");
        Assert.True(uses.Count == 0, string.Join(Environment.NewLine, uses));
    }

    [Fact]
    public void The_scan_sees_types_named_only_inside_method_bodies_and_generic_arguments()
    {
        var named = TypeReferences.Of(typeof(Fixture));

        // The field's List<Uri[]> gives the open List<> and, through the array, Uri; Path comes
        // from a static call, Version from typeof and DayOfWeek from boxing the enum for Append.
        Assert.Contains(typeof(List<>), named);
        Assert.Contains(typeof(Uri), named);
        Assert.Contains(typeof(StringBuilder), named);
        Assert.Contains(typeof(Path), named);
        Assert.Contains(typeof(Version), named);
        Assert.Contains(typeof(DayOfWeek), named);
        // The scanned type is taken out of its own result, though its bodies name its own field.
        Assert.DoesNotContain(typeof(Fixture), named);
    }

    [Fact]
    public void A_use_from_a_lambda_counts_for_the_namespace_that_wrote_it()
    {
        // The lambda's body compiles into a nested class of the fixture's; the namespace scan must still find it.
        var uses = TypeReferences.Uses(typeof(Fixture).Assembly, typeof(Fixture).Namespace!, "System.Globalization");

        // Nested types report the namespace of the type around them, which is how the lambda's
        // class passes the filter on the using side.
        Assert.Contains(uses, use => use.Contains("System.Globalization.CultureInfo", StringComparison.Ordinal));
    }

    /// <summary>
    /// An unknown project name throws, so a mistyped row fails instead of scanning the wrong
    /// assembly.
    /// </summary>
    private static Assembly Project(string name) => name switch
    {
        "Engine" => typeof(StaticState).Assembly,
        "Game" => typeof(ModuleStatus).Assembly,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    /// <summary>
    /// Types in sub-namespaces count as well, as they do in Uses.
    /// </summary>
    private static bool HasNamespace(Assembly assembly, string space) =>
        assembly.GetTypes().Any(type => TypeReferences.IsIn(type, space));

    /// <summary>
    /// Read by reflection, not run; its members place types where the scan has to look: a field,
    /// locals, calls and a lambda.
    /// </summary>
    private sealed class Fixture
    {
        private readonly List<Uri[]> _addresses = [];

        public int Count => _addresses.Count;

        public static string Describe(int day)
        {
            var text = new StringBuilder(Path.GetTempPath());
            text.Append(typeof(Version).Name).Append((DayOfWeek)day);
            return text.ToString();
        }

        public static Func<string> Later() => () => System.Globalization.CultureInfo.InvariantCulture.Name;
    }
}
