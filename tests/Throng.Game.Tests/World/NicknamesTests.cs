namespace Throng.Game.Tests.World;

public sealed class NicknamesTests : CleanStateTest
{
    [Fact]
    public void TheBotNicknamesAreEnoughDistinctShowableNames()
    {
        var text = Resources.Load<TextAsset>("nicknames")?.text;
        Assert.NotNull(text);

        // The player system splits at line feeds and keeps every piece, so a line break at the
        // end of the file would give some bot an empty name.
        var names = text.Split('\n');

        Assert.True(names.Length >= 200, $"only {names.Length} nicknames");
        Assert.All(names, name =>
        {
            Assert.InRange(name.Length, 1, 24);
            Assert.Equal(name.Trim(), name);
            Assert.DoesNotContain(name, char.IsControl);
        });
        var duplicates = names.GroupBy(n => n, StringComparer.OrdinalIgnoreCase).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(duplicates);
    }
}
