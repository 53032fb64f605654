using Throng.Game.Core;

namespace Throng.Game.Progress;

/// <summary>The record that lists every skin, stored among the resources as "Skins".</summary>
public sealed class SkinsPack
{
    public SkinsPack(Skin[] skins) => Skins = skins;

    public Skin[] Skins { get; }
}
