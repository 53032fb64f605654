using System.Reflection;
using System.Text;
using Throng.Game.Core;
using Throng.Server.Hosting;

namespace Throng.Game.Tests.Architecture;

/// <summary>
/// Folders are layers: each may use only the folders below it in its project's list, or the
/// folders knot into cycles that no one can lift out or test alone. The check reads the compiled
/// types, so a fully qualified name or a type reached only through a call counts too.
/// </summary>
public class FolderDependencyTests
{
    /// <summary>Each project's folders, lowest first; "" is the project's root namespace, placed where its types sit.</summary>
    private static readonly Dictionary<string, string[]> _layers = new()
    {
        ["Engine"] =
        [
            "", "Logging", "Maths", "Profiling", "Jobs", "Entities", "Timing", "Scenes", "Navigation", "Rendering",
            "Audio", "Input", "Storage", "Platform", "UI", "Hosting",
        ],
        ["Game"] =
        [
            "Core", "Tasks", "SceneObjects", "Content", "Online", "Progress", "Views", "Sound", "World", "Combat",
            "Match", "Hud", "Frontend", "Scenes", "DevTools", "Launch",
        ],
        ["Server"] = ["Auth", "Storage", "Leaderboards", "Api", "Hosting"],
    };

    public static TheoryData<string, string> Folders()
    {
        var data = new TheoryData<string, string>();
        foreach (var (project, folders) in _layers)
        {
            foreach (var folder in folders)
            {
                data.Add(project, folder);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Folders))]
    public void A_folder_uses_only_the_folders_below_it(string project, string folder)
    {
        var assembly = Project(project);
        var folders = _layers[project];
        var above = folders.Skip(Array.IndexOf(folders, folder) + 1).ToHashSet();
        var uses = new List<string>();
        foreach (var type in assembly.GetTypes().Where(type => FolderOf(assembly, type) == folder))
        {
            foreach (var named in TypeReferences.Of(type))
            {
                if (named.Assembly == assembly && FolderOf(assembly, named) is { } used && above.Contains(used))
                {
                    uses.Add($"{type.FullName} -> {named.FullName}");
                }
            }
        }

        uses.Sort(StringComparer.Ordinal);
        Assert.True(uses.Count == 0, $"{project} {Shown(folder)} uses folders above it:{Environment.NewLine}" + string.Join(Environment.NewLine, uses.Distinct()));
    }

    [Theory]
    [InlineData("Engine")]
    [InlineData("Game")]
    [InlineData("Server")]
    public void The_list_names_every_folder_and_only_folders_that_exist(string project)
    {
        var assembly = Project(project);
        var root = assembly.GetName().Name!;
        var inCode = assembly.GetTypes().Select(type => FolderOf(assembly, type)).OfType<string>().ToHashSet();
        var onDisk = Directory.GetDirectories(Path.Combine(RepositoryRoot.Find(), "src", root))
            .Select(Path.GetFileName)
            .OfType<string>()
            .Where(name => name is not ("bin" or "obj"));

        var listed = _layers[project].ToHashSet();

        Assert.Equal(listed.Count, _layers[project].Length);
        Assert.Empty(inCode.Union(onDisk).Except(listed).Order(StringComparer.Ordinal));
        Assert.Empty(listed.Except(inCode).Order(StringComparer.Ordinal));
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

    private static Assembly Project(string name) => name switch
    {
        "Engine" => typeof(StaticState).Assembly,
        "Game" => typeof(ModuleStatus).Assembly,
        "Server" => typeof(ThrongServer).Assembly,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    /// <summary>
    /// The project folder a type is declared in: the first namespace part under the project's root,
    /// "" for the root itself, null for types the compiler or a generator put outside it.
    /// </summary>
    private static string? FolderOf(Assembly assembly, Type type)
    {
        var root = assembly.GetName().Name!;
        if (type.Assembly != assembly || type.Namespace is not { } space)
        {
            return null;
        }

        if (space == root)
        {
            return string.Empty;
        }

        return space.StartsWith(root + ".", StringComparison.Ordinal) ? space[(root.Length + 1)..].Split('.')[0] : null;
    }

    private static string Shown(string folder) => folder.Length == 0 ? "root" : folder;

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
