using System.Globalization;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;

namespace Mowfield.Game.Presentation;

/// <summary>How an environment's scenery comes in: an added scene, or an object shown among hidden ones.</summary>
public enum EnvironmentType
{
    SceneBased = 0,
    ObjectBased = 1,
}

/// <summary>A camera's near and far clipping distances, in world units.</summary>
public struct CameraClippingPlanes
{
    public float near;
    public float far;

    public CameraClippingPlanes(float near, float far)
    {
        this.near = near;
        this.far = far;
    }
}

/// <summary>
/// The looks a story level can be played in: scenery, sky material, fog, shadow colour and the
/// main camera's clipping. A level asks for its preset by id when it starts.
/// </summary>
public class EnvironmentManager : Component
{
    public const string NoEnvironmentLog = "No Environment Found With Id: ";

    /// <summary>Two colours of a sky gradient; kept with the presets, not applied.</summary>
    public struct SkyGradient
    {
        public Color equatorColor;
        public Color groundColor;
    }

    /// <summary>One look of the level scene.</summary>
    public struct EnvironmentStr
    {
        public string environmentName;
        public int id;
        public EnvironmentType environmentType;
        public SceneObject? associatedObject;
        public string sceneToAdd;

        // A sky gradient is kept with the preset for the designer; the sky material is what is drawn.
        public bool changeSkyGradient;
        public SkyGradient skyGradient;
        public bool canChangeSkyBox;
        public Material? skyBox;
        public bool changeFog;
        public Color fogColor;
        public float fogDensity;
        public bool changeCameraClipping;
        public CameraClippingPlanes cameraClippingPlanes;
        public bool changeShadowColor;
        public Color shadowColor;

        /// <summary>The light that reaches every surface from all round (dim at night, warm indoors).</summary>
        public bool changeAmbientLight;
        public Color ambientLight;

        /// <summary>When set, the preset changes the lighting only and brings no scenery in.</summary>
        public bool changeLightMaps;
        public int lightDataIndex;
    }

    public EnvironmentStr[] environments = [];
    public Camera? mainCamera;

    protected override void OnStart()
    {
        if (mainCamera == null)
        {
            mainCamera = World.GetSystem<RenderWorld>().MainCamera;
        }
    }

    /// <summary>Switches to the preset with this id; false (and one log line) when there is none.</summary>
    public bool EnableEnvironment(int environmentId)
    {
        var index = EnvironmentIndexFinder(environmentId);
        if (index < 0)
        {
            Log.Info(NoEnvironmentLog + environmentId.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        ref readonly var env = ref environments[index];
        if (!env.changeLightMaps)
        {
            LoadEnvironment(env);
        }
        // The level may switch before this component's first run: look the camera up then.
        var camera = mainCamera ?? World.GetSystem<RenderWorld>().MainCamera;
        if (env.changeCameraClipping && camera != null)
        {
            camera.NearClip = env.cameraClippingPlanes.near;
            camera.FarClip = env.cameraClippingPlanes.far;
        }
        var settings = World.GetSystem<RenderWorld>().Settings;
        if (env.changeShadowColor)
        {
            settings.ShadowColor = env.shadowColor;
        }
        if (env.changeAmbientLight)
        {
            settings.AmbientLight = env.ambientLight;
        }
        settings.Fog = env.changeFog;
        if (env.changeFog)
        {
            settings.FogMode = FogMode.Exponential;
            settings.FogColor = env.fogColor;
            settings.FogDensity = env.fogDensity;
        }
        if (env.canChangeSkyBox)
        {
            settings.Skybox = env.skyBox;
        }
        settings.Touch();
        return true;
    }

    /// <summary>The index of the first preset with this id, or -1.</summary>
    public int EnvironmentIndexFinder(int environmentId)
    {
        for (var i = 0; i < environments.Length; i++)
        {
            if (environments[i].id == environmentId)
            {
                return i;
            }
        }
        return -1;
    }

    private void LoadEnvironment(in EnvironmentStr env)
    {
        switch (env.environmentType)
        {
            case EnvironmentType.SceneBased:
                World.Scenes.LoadSceneAsync(env.sceneToAdd, LoadSceneMode.Additive);
                break;
            case EnvironmentType.ObjectBased:
                for (var i = 0; i < environments.Length; i++)
                {
                    if (environments[i].environmentType == EnvironmentType.ObjectBased)
                    {
                        environments[i].associatedObject?.SetActive(false);
                    }
                }
                env.associatedObject?.SetActive(true);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(env), env.environmentType, "environmentType");
        }
    }
}
