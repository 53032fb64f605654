/*
 * Checks the list of banned members from two sides: that its entries name members that exist, and
 * that the built engine and game use none of them outside WallClock. BannedIds reads the list,
 * Resolves looks an entry up by reflection, and the scan turns what TypeReferences finds into
 * identifiers through DocumentationId. List and scan meet as strings compared exactly, so both
 * must spell a member the same way; the last test pins that spelling on the nested Fixture.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Throng.Game.Core;

namespace Throng.Game.Tests.Architecture;

/// <summary>
/// The build refuses the banned members in the engine and the game; these tests keep the list
/// itself honest (a misspelt entry bans nothing, silently) and check the compiled code, so a
/// suppression slipped in anywhere but the wall clock shows up too.
/// </summary>
public class BannedApiTests
{
    // An await compiles to these calls in the state machine; the analyzer does not count them, nor do we.
    private static readonly string[] _awaitCalls =
    [
        "M:System.Runtime.CompilerServices.TaskAwaiter.GetResult",
        "M:System.Runtime.CompilerServices.TaskAwaiter`1.GetResult",
        "M:System.Runtime.CompilerServices.ValueTaskAwaiter.GetResult",
        "M:System.Runtime.CompilerServices.ValueTaskAwaiter`1.GetResult",
        "M:System.Runtime.CompilerServices.ConfiguredTaskAwaitable.ConfiguredTaskAwaiter.GetResult",
        "M:System.Runtime.CompilerServices.ConfiguredTaskAwaitable`1.ConfiguredTaskAwaiter.GetResult",
    ];

    [Fact]
    public void Every_banned_entry_names_a_member_that_exists()
    {
        var banned = BannedIds();
        // Two known entries prove that the list was read and parsed; in an empty list no entry
        // could be unknown and the test would pass.
        Assert.Contains("P:System.DateTime.UtcNow", banned);
        Assert.Contains("M:System.Random.#ctor", banned);

        var unknown = banned.Where(id => !Resolves(id)).ToList();

        Assert.True(unknown.Count == 0, "not a member: " + string.Join(", ", unknown));
    }

    [Theory]
    [InlineData("Engine")]
    [InlineData("Game")]
    public void Compiled_code_uses_no_banned_member_outside_the_wall_clock(string project)
    {
        var assembly = project == "Engine" ? typeof(StaticState).Assembly : typeof(ModuleStatus).Assembly;
        var banned = BannedIds().ToHashSet(StringComparer.Ordinal);
        var uses = new List<string>();
        foreach (var type in assembly.GetTypes())
        {
            if (IsWithin(type, typeof(WallClock)))
            {
                continue;
            }

            // The exemption is for state machines alone: a hand-written GetAwaiter().GetResult()
            // in an ordinary method blocks and is still reported.
            var awaits = typeof(IAsyncStateMachine).IsAssignableFrom(type);
            // Of yields the types, for the T: entries; InBodies adds the fields and methods that
            // the instructions name.
            IEnumerable<MemberInfo> named = [.. TypeReferences.Of(type), .. TypeReferences.InBodies(type)];
            foreach (var member in named)
            {
                var id = DocumentationId.Of(member);
                if (banned.Contains(id) && !(awaits && _awaitCalls.Contains(id)))
                {
                    uses.Add($"{type.FullName} uses {id}");
                }
            }
        }

        Assert.True(uses.Count == 0, string.Join(Environment.NewLine, uses.Distinct()));
    }

    [Fact]
    public void The_member_scan_names_properties_constructors_and_generic_members_as_the_list_does()
    {
        IEnumerable<MemberInfo> named = [.. TypeReferences.Of(typeof(Fixture)), .. TypeReferences.InBodies(typeof(Fixture))];

        var ids = named.Select(DocumentationId.Of).ToHashSet();

        Assert.Contains("P:System.DateTime.UtcNow", ids);
        Assert.Contains("M:System.Random.#ctor(System.Int32)", ids);
        Assert.Contains("P:System.Threading.Tasks.Task`1.Result", ids);
        Assert.Contains("M:System.Threading.Tasks.Task.WaitAll(System.Threading.Tasks.Task[])", ids);
        Assert.Contains("T:System.Diagnostics.Stopwatch", ids);
        // The parameters are part of the identifier, so a ban on the unseeded constructor leaves
        // new Random(3) alone.
        Assert.DoesNotContain("M:System.Random.#ctor", ids);
    }

    private static List<string> BannedIds()
    {
        var path = Path.Combine(RepositoryRoot.Find(), "BannedSymbols.txt");
        // A line such as "T:A.B;reason // note" is cut to "T:A.B"; blank and comment-only lines
        // come out empty and are dropped.
        return File.ReadLines(path)
            .Select(line => line.Split("//")[0].Split(';')[0].Trim())
            .Where(id => id.Length > 0)
            .ToList();
    }

    /// <summary>True when some member of the named type has exactly this identifier.</summary>
    private static bool Resolves(string id)
    {
        var name = id[2..];
        var owner = name;
        if (!id.StartsWith("T:", StringComparison.Ordinal))
        {
            // The parameter list goes first because its type names hold dots too:
            // System.Random.#ctor(System.Int32) becomes System.Random.#ctor, whose last dot leaves
            // System.Random.
            var withoutParameters = name.Split('(')[0];
            owner = withoutParameters[..withoutParameters.LastIndexOf('.')];
        }

        return TypeNamed(owner) is { } type && DocumentationId.OfMembers(type).Contains(id);
    }

    /// <summary>The runtime type with this dotted name, trying the later dots as nesting.</summary>
    private static Type? TypeNamed(string dotted)
    {
        var name = dotted;
        // System.Environment.SpecialFolder fails as a top-level type, then its last dot turns into
        // '+' and System.Environment+SpecialFolder is tried. A name with no match ends in null,
        // which makes Resolves false.
        for (var dot = name.LastIndexOf('.'); dot > 0; dot = name.LastIndexOf('.', dot - 1))
        {
            if (Type.GetType($"{name}, System.Runtime") is { } type)
            {
                return type;
            }

            name = name[..dot] + "+" + name[(dot + 1)..];
        }

        return null;
    }

    private static bool IsWithin(Type type, Type outer)
    {
        // Walking outwards through the declaring types covers nested types too, among them the
        // closures and state machines of the outer type's own lambdas and async methods.
        for (Type? current = type; current != null; current = current.DeclaringType)
        {
            if (current == outer)
            {
                return true;
            }
        }

        return false;
    }

    private static class Fixture
    {
        public static object[] Uses(Task<int> task)
        {
            Task.WaitAll(new Task[] { task });
            return [DateTime.UtcNow, new System.Random(3), task.Result, System.Diagnostics.Stopwatch.Frequency];
        }
    }
}
