using System.Numerics;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Tweening;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.MiniGames.Writing;

/// <summary>
/// The page count beside the slider ("3 / 8 pages", in the chosen language) and what a finished
/// page does: the count pops, a page-turn sound, the page on the desk bounces and a written sheet
/// lands on the pile beside it.
/// </summary>
public sealed class PageTally : Component
{
    public const string PagesKey = "writing.pages";

    public WritingController? controller;
    public TextLabel? label;
    public AudioSource? pageSound;
    public SceneObject? page;
    public SceneObject[] sheets = [];

    private int _shown = -1;
    private Languages _language;
    private Vector3 _pageScale;

    // The count's texts in the chosen language, made when the language is met, not per page.
    private string[] _texts = [];

    protected override void OnStart()
    {
        if (page != null)
        {
            _pageScale = page.Transform.LocalScale;
        }
    }

    protected override void OnFrame()
    {
        if (controller == null || label == null)
        {
            return;
        }
        var pages = controller.currentFilledPages;
        var language = Texts.Current;
        if (pages == _shown && language == _language && _texts.Length > 0)
        {
            return;
        }
        if (language != _language || _texts.Length != controller.victoryPages + 1)
        {
            _language = language;
            _texts = new string[controller.victoryPages + 1];
            var format = Texts.Get(PagesKey);
            for (var i = 0; i < _texts.Length; i++)
            {
                _texts[i] = format.Replace("{0}", NumberText.Of(i), StringComparison.Ordinal)
                    .Replace("{1}", NumberText.Of(controller.victoryPages), StringComparison.Ordinal);
            }
        }
        var turned = _shown >= 0 && pages > _shown;
        _shown = pages;
        label.Text = _texts[Math.Clamp(pages, 0, _texts.Length - 1)];
        if (turned)
        {
            PageDone(pages);
        }
    }

    private void PageDone(int pages)
    {
        pageSound?.Play();
        Tweens.Cancel(label!.SceneObject);
        label.Transform.LocalScale = new Vector3(1.35f, 1.35f, 1f);
        Tweens.Scale(label.SceneObject, Vector3.One, 0.35f).SetEase(Ease.OutBack);
        if (page != null)
        {
            Tweens.Cancel(page);
            page.Transform.LocalScale = _pageScale * 1.12f;
            Tweens.Scale(page, _pageScale, 0.3f).SetEase(Ease.OutBack);
        }
        if (pages - 1 < sheets.Length)
        {
            sheets[pages - 1].SetActive(true);
        }
    }
}
