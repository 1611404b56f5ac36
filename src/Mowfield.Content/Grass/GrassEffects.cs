using System.Numerics;
using Mowfield.Engine;
using Mowfield.Game;

namespace Mowfield.Content.Grass;

/// <summary>Particles of the grass levels: the completion confetti, the villagers' puff, the clippings.</summary>
public static class GrassEffects
{
    private static readonly Material Confetti = new("Confetti", Color.White, ShadingMode.Unlit);
    private static readonly Material PuffMaterial = new("Puff", Color.White, ShadingMode.Transparent);

    /// <summary>Confetti shot up over the field when it is cut; played by the grass manager.</summary>
    public static ParticleSystem CompletionConfetti(SceneObject parent)
    {
        var obj = parent.Child("CompleteConfetti").At(0f, 6f, 4f).Turned(-90f, 0f, 0f);
        return obj.Add<ParticleSystem>(p =>
        {
            p.SharedMaterial = Confetti;
            p.PlayOnAwake = false;
            p.Looping = false;
            p.Duration = 1.5f;
            p.MaxParticles = 400;
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, 180), new ParticleBurst(0.4f, 120)];
            p.StartLifetime = MinMaxFloat.Between(2f, 3.5f);
            p.StartSpeed = MinMaxFloat.Between(6f, 11f);
            p.StartSize = MinMaxFloat.Between(0.12f, 0.25f);
            p.StartColor = MinMaxColor.Between(Color.FromHex("#FF4D6D"), Color.FromHex("#4CC9F0"));
            p.GravityModifier = 0.6f;
            p.UseUnscaledTime = true;
        });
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
