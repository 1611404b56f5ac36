using Mowfield.Engine.Core;

namespace Mowfield.Game.Customisation;

/// <summary>
/// Hosts the character modification screen inside another scene (the story menu): built the
/// first time it is shown, then shown and put away with its preview stage. While it shows, the
/// host scene's own canvas and camera are off, since the screen draws its own stage through its
/// own camera.
/// </summary>
public sealed class CharacterScreenHost : Component
{
    public SceneObject? menuCanvas;
    public SceneObject? menuCamera;

    /// <summary>Builds the screen on its own canvas; returns that canvas and the preview stage.</summary>
    public Func<World, (SceneObject Canvas, SceneObject Stage)>? build;

    private SceneObject? _canvas;
    private SceneObject? _stage;

    protected override void OnEnabled()
    {
        if (_stage == null)
        {
            if (build != null)
            {
                (_canvas, _stage) = build(World);
            }
        }
        else
        {
            _canvas?.SetActive(true);
            _stage.SetActive(true);
        }
        SetMenu(false);
    }

    protected override void OnDisabled()
    {
        if (_stage is { IsGone: false })
        {
            _stage.SetActive(false);
        }
        if (_canvas is { IsGone: false })
        {
            _canvas.SetActive(false);
        }
        SetMenu(true);
    }

    private void SetMenu(bool on)
    {
        if (menuCanvas is { IsGone: false })
        {
            menuCanvas.SetActive(on);
        }
        if (menuCamera is { IsGone: false })
        {
            menuCamera.SetActive(on);
        }
    }
}
