using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Grass;

namespace Mowfield.Content.Grass;

/// <summary>Particles of the grass levels: the completion confetti, the villagers' puff, the clippings.</summary>
public static class GrassEffects
{
    private static readonly Material Confetti = new("Confetti", Color.White, ShadingMode.Unlit);
    private static readonly Material PuffMaterial = new("Puff", Color.White, ShadingMode.Transparent);

    /// <summary>
    /// Confetti burst up the screen when the field is cut; played by the grass manager. It hangs
    /// off the follow camera, ten metres out along the view and a little below its middle, and
    /// the pieces travel with the camera, so the burst stays in view while the machine drives on.
    /// </summary>
    public static ParticleSystem CompletionConfetti(SceneObject camera)
    {
        // Turned -90 about X the emitter's forward is the camera's up: the burst rises on screen.
        var obj = camera.Child("CompleteConfetti").At(0f, -2.5f, 10f).Turned(-90f, 0f, 0f);
        return obj.Add<ParticleSystem>(p =>
        {
            p.SharedMaterial = Confetti;
            p.PlayOnAwake = false;
            p.Looping = false;
            p.Duration = 1.5f;
            p.MaxParticles = 400;
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, 180), new ParticleBurst(0.4f, 120)];
            p.Shape = ParticleShape.Cone;
            p.ShapeRadius = 0.6f;
            p.ShapeAngle = 22f;
            p.StartLifetime = MinMaxFloat.Between(1.4f, 2.2f);
            p.StartSpeed = MinMaxFloat.Between(4f, 7f);
            p.StartSize = MinMaxFloat.Between(0.14f, 0.26f);
            // Warm pinks to gold: mixing pink with blue gave greyish lilacs that read as dust.
            p.StartColor = MinMaxColor.Between(Color.FromHex("#FF3D7F"), Color.FromHex("#FFD23F"));
            p.GravityModifier = 0.6f;
            p.MoveWithEmitter = true;
            p.UseUnscaledTime = true;
        });
    }

    /// <summary>
    /// The cut grass: green bits thrown up and back out of the deck as the blade cuts, falling
    /// where the mower has been (they stay where they were thrown, not with the mower).
    /// </summary>
    public static ClippingsSpray Clippings(SceneObject blade)
    {
        var emitter = blade.Child("Clippings").At(0f, 0.1f, -0.5f);
        // Facing back and up out of the deck.
        emitter.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.75f);
        var spray = emitter.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.Looping = false;
            p.RateOverTime = 0f;
            p.MaxParticles = 160;
            p.Shape = ParticleShape.Cone;
            p.ShapeAngle = 30f;
            p.ShapeRadius = 0.35f;
            p.StartLifetime = MinMaxFloat.Between(0.45f, 0.8f);
            p.StartSpeed = MinMaxFloat.Between(2.5f, 4.5f);
            p.StartSize = MinMaxFloat.Between(0.07f, 0.14f);
            p.StartColor = MinMaxColor.Between(Color.FromHex("#5FBF3A"), Color.FromHex("#A8E05A"));
            p.GravityModifier = 0.9f;
            p.SizeOverLifetimeEnabled = true;
            p.SizeOverLifetime = FloatCurve.Linear(1f, 0.5f);
        });
        return blade.AddComponent<ClippingsSpray>(c => c.spray = spray);
    }

    /// <summary>The burst a flung villager leaves behind; it cleans itself up.</summary>
    public static readonly ObjectTemplate Puff = new("VillagerPuff", w =>
    {
        var obj = w.CreateObject("VillagerPuff");
        obj.AddComponent<ParticleSystem>(p =>
        {
            p.SharedMaterial = PuffMaterial;
            p.Looping = false;
            p.Duration = 0.6f;
            p.MaxParticles = 60;
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, 40)];
            p.StartLifetime = MinMaxFloat.Between(0.5f, 0.9f);
            p.StartSpeed = MinMaxFloat.Between(2f, 4f);
            p.StartSize = MinMaxFloat.Between(0.25f, 0.5f);
            p.StartColor = MinMaxColor.Between(Color.FromHex("#FFFFFF"), Color.FromHex("#FFE066"));
        });
        obj.AddComponent<Time_to_hide>(t => t.time = 1.5f);
        return obj;
    });
}
