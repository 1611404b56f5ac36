using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;

namespace Mowfield.Game.Customisation;

/// <summary>The tabs of the character modification screen, in the order of the tab bar.</summary>
public enum CustomiseTab
{
    Character = 0,
    Weapon = 1,
    Glasses = 2,
    Hair = 3,
    HairColour = 4,
    Eyes = 5,
}

/// <summary>
/// What one page of the character modification screen sets up as it opens (the tab bar opens
/// it): the preview's framing (close on the head for the add-ons, with the face to the camera),
/// the screen's title, the bullet beside the gun on the weapon page, the add-on purchases' select
/// control, and the kept character back on the turntable after browsing characters, so add-ons
/// are tried on the character that will wear them. The eyes page lifts the glasses up onto the
/// forehead, so the eye colour being tried shows behind dark shades too. It sits before the
/// page's screen, so the screen finds the select control already set.
/// </summary>
public sealed class TabPage : Component
{
    public bool closeUp;
    public PreviewFraming? framing;
    public Turntable? turntable;
    public float turnSpeed = 18f;
    public TextLabel? title;
    public string titleKey = "";
    public SceneObject[] weaponOnly = [];
    public bool showsWeapon;
    public PlayersSelection? players;
    public AddonPurchases? addonPurchases;
    public Button? selectButton;
    public TextLabel? selectCaption;

    /// <summary>Every pair of glasses of the preview's characters, where each sits on the nose, and whether this page lifts them.</summary>
    public Transform[] glasses = [];
    public Vector3[] glassesRestPositions = [];
    public Quaternion[] glassesRestRotations = [];
    public bool liftsGlasses;

    /// <summary>How far the glasses go up (in their own scale) and how far they tip back, in degrees.</summary>
    public Vector3 glassesLift = new(0f, 0.1f, -0.02f);
    public float glassesTilt = -25f;

    protected override void OnEnabled()
    {
        if (players != null && players.ShownItemId > 0 && players.ShownItemId != players.LastSuccessfulSelectedPlayerId)
        {
            players.RestoreSelection();
        }
        if (addonPurchases != null && selectButton != null)
        {
            addonPurchases.addonUISelectBtn = selectButton;
            addonPurchases.addonUISelectText = selectCaption;
        }
        foreach (var obj in weaponOnly)
        {
            obj.SetActive(showsWeapon);
        }
        if (title != null && titleKey.Length > 0)
        {
            title.Text = Texts.Get(titleKey);
        }
        PlaceGlasses();
        if (framing != null)
        {
            framing.closeUp = closeUp;
        }
        if (turntable != null)
        {
            turntable.degreesPerSecond = closeUp ? 0f : turnSpeed;
            if (closeUp)
            {
                // The rig faces +z; turned round, a little to one side, it looks at the camera.
                turntable.Transform.LocalEulerAngles = new Vector3(0f, 200f, 0f);
            }
        }
    }

    private void PlaceGlasses()
    {
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, glassesTilt * MathF.PI / 180f);
        for (var i = 0; i < glasses.Length && i < glassesRestPositions.Length && i < glassesRestRotations.Length; i++)
        {
            var g = glasses[i];
            if (g.SceneObject.IsGone)
            {
                continue;
            }
            g.LocalPosition = liftsGlasses ? glassesRestPositions[i] + glassesLift * g.LocalScale.Y : glassesRestPositions[i];
            g.LocalRotation = liftsGlasses ? glassesRestRotations[i] * tilt : glassesRestRotations[i];
        }
    }
}
