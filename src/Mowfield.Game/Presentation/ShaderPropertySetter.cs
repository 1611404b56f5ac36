/*
 * Applies listed property values to materials. Each entry in shadersToModify pairs one material
 * with its values, and SetProperties walks them in order, choosing the material call by each
 * value's type. It runs from OnStart or OnEnabled when initiateMethod is Start or Enable; with
 * other settings it waits to be called.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Core;

namespace Mowfield.Game.Presentation;

/// <summary>Writes listed values into material properties, so a scene sets up its materials without code.</summary>
public sealed class ShaderPropertySetter : Component
{
    public enum PropertyType
    {
        Float = 0,
        Vector2 = 1,
        Vector3 = 2,
        Color = 3,
    }

    public sealed class PropertySetter
    {
        public sealed class PropertyValStr
        {
            public string propertyName = "";
            public PropertyType type;
            public float floatVal;
            /// <summary>
            /// Read for both Vector2 and Vector3 entries.
            /// </summary>
            public Vector3 vectorVal;
            public Color colorVal = Color.White;
        }

        /// <summary>
        /// Identifies the entry in the warning logged when its material is missing.
        /// </summary>
        public string name = "";
        public Material? associatedMaterial;
        public PropertyValStr[] values = [];
    }

    public PropertySetter[] shadersToModify = [];
    public InitiateMethod initiateMethod = InitiateMethod.None;

    protected override void OnStart()
    {
        if (initiateMethod == InitiateMethod.Start)
        {
            SetProperties();
        }
    }

    protected override void OnEnabled()
    {
        if (initiateMethod == InitiateMethod.Enable)
        {
            SetProperties();
        }
    }

    public void SetProperties()
    {
        foreach (var setter in shadersToModify)
        {
            var material = setter.associatedMaterial;
            if (material == null)
            {
                // A missing material skips this entry only; the ones after it are still applied.
                World.Log.Warning("No material to set: " + setter.name);
                continue;
            }
            foreach (var v in setter.values)
            {
                switch (v.type)
                {
                    case PropertyType.Float:
                        material.SetFloat(v.propertyName, v.floatVal);
                        break;
                    case PropertyType.Vector2:
                    case PropertyType.Vector3:
                        // Both vector types send all three components with w as 0, so (1, 2, 5)
                        // goes out as (1, 2, 5, 0) even for Vector2.
                        material.SetVector(v.propertyName, new Vector4(v.vectorVal, 0f));
                        break;
                    case PropertyType.Color:
                        material.SetColor(v.propertyName, v.colorVal);
                        break;
                    default:
                        // An undefined type ends the whole run; values written before it stay in
                        // place.
                        throw new ArgumentOutOfRangeException(nameof(shadersToModify), v.type, null);
                }
            }
        }
    }
}
