using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.UI;

namespace Mowfield.Game.Diagnostics;

/// <summary>
/// Pages through the showcase's exhibits: one page (its stage and its overlay) shows at a time,
/// the arrow keys, A/D or the number keys choose it, and the title names it. Opening a page
/// enables its exhibits again, so the ones that act when enabled play once more.
/// </summary>
public sealed class ShowcasePager : Component
{
    private static readonly Key[] Numbers = [Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7, Key.Alpha8, Key.Alpha9];

    public SceneObject[] pages = [];

    /// <summary>Per page, its screen overlay (captions, buttons), or null.</summary>
    public SceneObject?[] overlays = [];

    /// <summary>Per page, the title shown while it is open.</summary>
    public string[] titles = [];

    public TextLabel? title;

    private int _page = -1;

    public int Page => _page;

    protected override void OnStart() => Show(0);

    protected override void OnFrame()
    {
        if (World.FindSystem<InputSystem>() is not { } input || pages.Length == 0)
        {
            return;
        }
        if (input.GetKeyDown(Key.RightArrow) || input.GetKeyDown(Key.D))
        {
            Next();
        }
        else if (input.GetKeyDown(Key.LeftArrow) || input.GetKeyDown(Key.A))
        {
            Previous();
        }
        for (var k = 0; k < Numbers.Length && k < pages.Length; k++)
        {
            if (input.GetKeyDown(Numbers[k]))
            {
                Show(k);
            }
        }
    }

    public void Next() => Show((_page + 1) % Math.Max(1, pages.Length));

    public void Previous() => Show((_page - 1 + pages.Length) % Math.Max(1, pages.Length));

    public void Show(int page)
    {
        if ((uint)page >= (uint)pages.Length)
        {
            World.Log.Warning("Showcase has no page " + page);
            return;
        }
        _page = page;
        // Hide the others first, so an exhibit that acts when hidden does so before the new page starts.
        for (var i = 0; i < pages.Length; i++)
        {
            if (i != page)
            {
                pages[i].SetActive(false);
                Overlay(i)?.SetActive(false);
            }
        }
        // The open page chosen again plays again.
        pages[page].SetActive(false);
        pages[page].SetActive(true);
        Overlay(page)?.SetActive(true);
        if (title != null && page < titles.Length)
        {
            title.Text = titles[page];
        }
    }

    private SceneObject? Overlay(int page) => page < overlays.Length ? overlays[page] : null;
}
