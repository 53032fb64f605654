/*
 * Checks the ModuleExtension helpers that change and test ModuleStatus flags. SetEnable and
 * ReplaceFlags change the caller's variable in place, while CompareStatus reads the Status of a
 * module, which FixedStatusModule supplies. Rows give flags as plain numbers, so results can be
 * followed bit by bit.
 */
using Throng.Game.Core;

namespace Throng.Game.Tests.Core;

public class ModuleExtensionTests
{
    /// <summary>
    /// Switching off clears 2 and sets 1, and switching on does the reverse: 10 (8 + 2) becomes 9
    /// (8 + 1). With both set, 3 ends as 1.
    /// </summary>
    [Theory]
    [InlineData(10, false, 9)]
    [InlineData(5, true, 6)]
    [InlineData(9, false, 9)]
    [InlineData(6, true, 6)]
    [InlineData(16 | 32 | 2 | 4, false, 16 | 32 | 1 | 4)]
    [InlineData(3, false, 1)]
    [InlineData(0, true, 2)]
    public void SetEnable_swaps_only_the_switch_flags(int status, bool value, int expected)
    {
        var flags = (ModuleStatus)status;

        flags.SetEnable(value);

        Assert.Equal((ModuleStatus)expected, flags);
    }

    /// <summary>
    /// The order matters when a flag is in both arguments: 2 gains 8, then loses it again.
    /// </summary>
    [Theory]
    [InlineData(6, 4, 8, 10)]
    [InlineData(5, 4, 8, 9)]
    [InlineData(10, 8, 8, 2)]
    [InlineData(2, 8, 8, 2)]
    [InlineData(10, 0, 0, 10)]
    public void ReplaceFlags_adds_then_removes(int status, int remove, int add, int expected)
    {
        var flags = (ModuleStatus)status;

        flags.ReplaceFlags((ModuleStatus)remove, (ModuleStatus)add);

        Assert.Equal((ModuleStatus)expected, flags);
    }

    /// <summary>
    /// One common bit is enough: 6 (4 + 2) matches 3 through 2.
    /// </summary>
    [Theory]
    [InlineData(5, 1 | 2, true)]
    [InlineData(6, 1 | 2, true)]
    [InlineData(9, 1 | 2, true)]
    [InlineData(10, 1 | 2, true)]
    [InlineData(6, 8, false)]
    [InlineData(10, 8, true)]
    [InlineData(10, 1, false)]
    [InlineData(0, 1 | 2 | 4 | 8, false)]
    public void CompareStatus_is_true_when_any_flag_is_shared(int status, int probe, bool expected) =>
        Assert.Equal(expected, new FixedStatusModule((ModuleStatus)status).CompareStatus((ModuleStatus)probe));

    [Fact]
    public void CompareStatus_of_a_missing_module_is_a_programming_error() =>
        Assert.Throws<ArgumentNullException>(() => ModuleExtension.CompareStatus(null!, ModuleStatus.Enable));

    private sealed class FixedStatusModule(ModuleStatus status) : IModule
    {
        public ModuleStatus Status => status;

        public void Initialize()
        {
        }

        public void SetEnable(bool value)
        {
        }

        public void Dispose()
        {
        }
    }
}
