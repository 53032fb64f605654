using System.Numerics;
using Throng.Engine.Storage;
using Throng.Engine.UI;
using Throng.Game.Views;

namespace Throng.Game.Frontend;

/// <summary>
/// A small strip in the bottom corner, over every screen, that appears once the data folder has
/// refused a write and stays for the rest of the run: the player goes on playing, knowing that
/// it is not kept. It takes no input, so nothing under it stops working.
/// </summary>
public sealed class DataFolderBanner : Behaviour
{
    public const string Term = "Common/NOT_SAVED";

    /// <summary>Above the loading overlay and the consent dialog.</summary>
    public const int SortingOrder = 1200;

    private static readonly Color _warning = new(0.45f, 0.12f, 0.10f, 0.94f);

    internal GameObject? _strip;
    internal Text? _problem;

    /// <summary>Builds the banner, hidden, kept across every scene of the run.</summary>
    public static DataFolderBanner Install()
    {
        var canvas = UiFactory.Canvas(nameof(DataFolderBanner), SortingOrder);
        // Below the menu's panels and beside the ammunition bar of a match.
        var strip = UiFactory.Panel("Strip", canvas.transform, new Vector2(8f, 672f), new Vector2(490f, 44f), _warning);
        strip.raycastTarget = false;
        UiFactory.LocalizedLabel("Message", strip.transform, new Vector2(10f, 3f), new Vector2(470f, 20f), Term, 15f);
        var problem = UiFactory.Label("Problem", strip.transform, new Vector2(10f, 23f), new Vector2(470f, 18f), string.Empty, 13f);
        strip.gameObject.SetActive(false);

        var banner = canvas.gameObject.AddComponent<DataFolderBanner>();
        banner._strip = strip.gameObject;
        banner._problem = problem;
        DontDestroyOnLoad(canvas.gameObject);
        return banner;
    }

    public bool IsShown => _strip != null && _strip.activeSelf;

    // A volatile read a frame until the trouble comes, then nothing.
    protected override void Update()
    {
        if (DataFolderWrites.Problem is not { } problem)
        {
            return;
        }

        if (_problem != null)
        {
            _problem.text = problem;
        }

        _strip?.SetActive(true);
        enabled = false;
    }
}
