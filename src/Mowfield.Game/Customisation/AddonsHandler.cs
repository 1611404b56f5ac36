using System.Globalization;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Core;

namespace Mowfield.Game.Customisation;

/// <summary>
/// Puts the stored add-on choices on one character: glasses as extra objects, the eye colour as
/// a material in the eye mesh's own slot, the hair colour on the hair material, and one of the
/// hair models moved onto its placement point. Every pass rebuilds the whole look from the
/// stored ids, so the last one decides.
/// </summary>
public sealed class AddonsHandler : Component
{
    public sealed record Glasses
    {
        public string name = "";
        public int id;
        public SceneObject? associatedObject;
    }

    public sealed record Eye
    {
        public string name = "";
        public int id;
        public Material? eyeMaterial;
    }

    public sealed record HairColor
    {
        public string name = "";
        public int id;
        public Color hairColor = Color.White;
    }

    public sealed record Hair
    {
        public string name = "";
        public int id;
        public SceneObject? placementObject;
    }

    public bool hasGlasses;
    public Glasses[] glasses = [];
    public bool canChangeEyeColor;
    public Eye[] eyes = [];
    public Renderer? eyeRenderer;
    public int eyeMaterialIndex = 1;
    public bool canChangeHairColor;
    public HairColor[] hairColor = [];
    public Renderer? hairRenderer;
    public int hairMaterialIndex;
    public bool canChangeHair;
    public Hair[] hair = [];
    public int defaultHairId = 1;
    public HairHolder? hairHolder;
    public InitiateMethod initiateMethod = InitiateMethod.Enable;

    private Material? _defaultEyeMaterial;
    private Color _defaultHairColor = Color.White;
    private Color _defaultHairEmission = Color.Black;
    private bool _created;

    protected override void OnCreate() => CaptureDefaults();

    protected override void OnEnabled()
    {
        if (initiateMethod == InitiateMethod.Enable)
        {
            CheckAllAddons();
        }
    }

    protected override void OnStart()
    {
        if (initiateMethod == InitiateMethod.Start)
        {
            CheckAllAddons();
        }
    }

    private void CaptureDefaults()
    {
        if (_created)
        {
            return;
        }
        _created = true;
        hairHolder ??= FindHolder();
        if (canChangeEyeColor && Slot(eyeRenderer, eyeMaterialIndex) is { } eye)
        {
            _defaultEyeMaterial = eye;
        }
        if (canChangeHairColor && Slot(hairRenderer, hairMaterialIndex) is { } hairMaterial)
        {
            // The base colour is what a reset puts back; the glow is kept apart, so a hair without
            // one does not turn black (or glow) when it is reset.
            _defaultHairColor = hairMaterial.Color;
            _defaultHairEmission = hairMaterial.EmissionColor;
        }
    }

    /// <summary>Takes every add-on off and puts the stored choices on.</summary>
    public void CheckAllAddons()
    {
        // A handler set up after creation (scene code filling its fields) takes its defaults now.
        CaptureDefaults();
        ResetAll();
        PutOnGlasses();
        PutOnEyes();
        PutOnHairColor();
        PutOnHair();
    }

    /// <summary>The eye material now worn, or null.</summary>
    public Material? WornEyeMaterial => Slot(eyeRenderer, eyeMaterialIndex);

    /// <summary>The hair colour now worn.</summary>
    public Color WornHairColor => Slot(hairRenderer, hairMaterialIndex)?.Color ?? _defaultHairColor;

    private void ResetAll()
    {
        foreach (var g in glasses)
        {
            g.associatedObject?.SetActive(false);
        }
        if (canChangeEyeColor && _defaultEyeMaterial != null)
        {
            SetEyeMaterial(_defaultEyeMaterial);
        }
        if (canChangeHairColor)
        {
            SetHairColor(_defaultHairColor, _defaultHairEmission);
        }
        if (canChangeHair)
        {
            hairHolder = FindHolder();
            hairHolder?.DisableAllHairs();
            foreach (var h in hair)
            {
                if (h.id == defaultHairId)
                {
                    PutOn(h);
                    break;
                }
            }
        }
    }

    private void PutOnGlasses()
    {
        var id = GameSettings.SelectedGlasses;
        if (!hasGlasses || glasses.Length == 0 || id <= 0)
        {
            return;
        }
        foreach (var g in glasses)
        {
            if (g.id == id)
            {
                g.associatedObject?.SetActive(true);
                return;
            }
        }
    }

    private void PutOnEyes()
    {
        var id = GameSettings.SelectedEyesMaterial;
        if (!canChangeEyeColor || eyes.Length == 0 || id <= 0)
        {
            return;
        }
        foreach (var e in eyes)
        {
            if (e.id == id)
            {
                if (e.eyeMaterial != null)
                {
                    SetEyeMaterial(e.eyeMaterial);
                }
                return;
            }
        }
    }

    private void PutOnHairColor()
    {
        var id = GameSettings.SelectedHairColor;
        if (!canChangeHairColor || hairColor.Length == 0 || id <= 0)
        {
            return;
        }
        foreach (var c in hairColor)
        {
            if (c.id == id)
            {
                // The glow follows the colour only on a hair material that glows to begin with.
                SetHairColor(c.hairColor, _defaultHairEmission == Color.Black ? Color.Black : c.hairColor);
                return;
            }
        }
    }

    private void PutOnHair()
    {
        var id = GameSettings.SelectedHair;
        if (!canChangeHair || hair.Length == 0 || id <= 0)
        {
            return;
        }
        foreach (var h in hair)
        {
            if (h.id == id)
            {
                PutOn(h);
                return;
            }
        }
    }

    private void PutOn(Hair record)
    {
        var model = hairHolder?.GetHair(record.id);
        if (model == null)
        {
            Log.Error("Can not find Hair With Id: " + record.id.ToString(CultureInfo.InvariantCulture));
            return;
        }
        hairHolder = FindHolder();
        hairHolder?.DisableAllHairs();
        if (record.placementObject != null)
        {
            model.Transform.SetParent(record.placementObject.Transform, worldPositionStays: false);
            GameSettings.ResetTransform(model.Transform);
        }
        if (!model.ActiveInHierarchy)
        {
            model.SetActive(true);
        }
    }

    private void SetEyeMaterial(Material material)
    {
        if (eyeRenderer == null || eyeMaterialIndex < 0 || eyeMaterialIndex >= eyeRenderer.SharedMaterials.Length)
        {
            return;
        }
        var materials = (Material[])eyeRenderer.SharedMaterials.Clone();
        materials[eyeMaterialIndex] = material;
        eyeRenderer.SharedMaterials = materials;
    }

    private void SetHairColor(Color color, Color emission)
    {
        // The hair material is this character's own, shared by its brows and every hair model,
        // so one change colours whichever hair is worn.
        if (Slot(hairRenderer, hairMaterialIndex) is not { } material)
        {
            return;
        }
        material.SetColor(ShaderProperties.Color, color);
        material.SetColor(ShaderProperties.EmissionColor, emission);
        hairRenderer!.SharedMaterials = hairRenderer.SharedMaterials;
    }

    private HairHolder? FindHolder() =>
        // The character's own holder first: several dressed characters may share a scene.
        GetComponentInChildren<HairHolder>(includeInactive: true) ?? World.FindObjectOfType<HairHolder>(includeInactive: true);

    private static Material? Slot(Renderer? renderer, int index) =>
        renderer != null && index >= 0 && index < renderer.SharedMaterials.Length ? renderer.SharedMaterials[index] : null;
}
