namespace Throng.Engine.Scenes;

/// <summary>A named piece of text content, such as a word list or a JSON record.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        this.name = name;
        this.text = text;
    }

    public string name { get; }

    public string text { get; }

    public override string ToString() => text;
}
