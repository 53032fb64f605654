/*
 * Proves that placing children through a reused ParentPlacement gives bit for bit the same local
 * pose as the ordinary setters. Each round makes three new children of one parent and places them
 * at the same world pose in three ways: plain setter, kept placement with rotation, and kept
 * placement with position only. The parent cases range from none to a scaled one under a
 * grandparent.
 */
using System.Numerics;

namespace Throng.Engine.Tests.Scenes;

public sealed class TransformTests : CleanStateTest
{
    /// <summary>
    /// The names also steer the setup, which compares them as text, so renaming one here without
    /// the matching check silently changes its case.
    /// </summary>
    public static TheoryData<string> Parents => ["none", "plain root", "turned and scaled root", "root that moves between children", "under a grandparent"];

    [Theory]
    [MemberData(nameof(Parents))]
    public void PlacingSiblingsWithAKeptParentGivesTheSameBitsAsTheSetters(string parentCase)
    {
        var grandparent = new GameObject("grandparent").transform;
        grandparent.SetPositionAndRotation(new Vector3(-4f, 1f, 9f), Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f));
        var parent = parentCase == "none" ? null : new GameObject("parent").transform;
        if (parent != null && parentCase != "plain root")
        {
            parent.SetPositionAndRotation(new Vector3(3.3f, 0.5f, -7.1f), Quaternion.CreateFromYawPitchRoll(1.1f, 0.2f, -0.4f));
            parent.localScale = new Vector3(2f, 0.5f, 1.25f);
        }

        if (parentCase == "under a grandparent")
        {
            parent!.SetParent(grandparent);
        }

        // Starts empty and is carried through all six rounds, so the first use must fill it and
        // later ones may reuse it.
        var kept = default(Transform.ParentPlacement);
        // A fixed seed repeats the same poses on every run.
        var random = new System.Random(4);
        for (var i = 0; i < 6; i++)
        {
            // By now three rounds have used the kept placement. Moving and rescaling the parent
            // makes anything kept from them stale, and a stale value would show as different bits.
            if (parentCase == "root that moves between children" && i == 3)
            {
                parent!.position += new Vector3(0.25f, 0f, -1f);
                parent.localScale = new Vector3(1f, 3f, 0.5f);
            }

            var world = new Vector3((float)random.NextDouble() * 50f, 0f, (float)random.NextDouble() * 50f);
            var turn = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble() * 6f, 0f, 0f);
            var bySetters = Child(parent);
            var byKept = Child(parent);
            var positionOnly = Child(parent);
            bySetters.SetPositionAndRotation(world, turn);
            byKept.SetPositionAndRotation(world, turn, ref kept);
            positionOnly.SetPosition(world, ref kept);

            Assert.Equal(Bits(bySetters.localPosition), Bits(byKept.localPosition));
            Assert.Equal(Bits(bySetters.localRotation), Bits(byKept.localRotation));
            Assert.Equal(Bits(bySetters.localPosition), Bits(positionOnly.localPosition));
        }
    }

    private static Transform Child(Transform? parent)
    {
        var child = new GameObject("child").transform;
        // The child keeps its local pose instead of having it recalculated against the parent, so
        // all three start alike.
        child.SetParent(parent, worldPositionStays: false);
        return child;
    }

    /// <summary>
    /// Comparing bits is stricter than comparing floats: 0 and -0 are equal as numbers but differ
    /// here, as does any last-digit rounding.
    /// </summary>
    private static int[] Bits(Vector3 v) => [BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z)];

    private static int[] Bits(Quaternion q) => [BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W)];
}
