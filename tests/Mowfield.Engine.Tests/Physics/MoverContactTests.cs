using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

namespace Mowfield.Engine.Tests.Physics;

/// <summary>Contacts between colliders that all move with bodies: none may be missed, whatever their number or order.</summary>
public class MoverContactTests
{
    /// <summary>Keeps the names of what its object is inside, from the enters and exits it hears.</summary>
    private sealed class Inside : Component
    {
        public readonly HashSet<string> Names = [];
        public readonly List<string> Faults = [];

        protected internal override void OnTriggerEnter(Collider other)
        {
            if (!Names.Add(other.Name))
            {
                Faults.Add($"{Name} entered {other.Name} twice");
            }
        }

        protected internal override void OnTriggerExit(Collider other)
        {
            if (!Names.Remove(other.Name))
            {
                Faults.Add($"{Name} left {other.Name} without entering");
            }
        }
    }

    private sealed record Ball(SceneObject Object, float Radius, Inside Inside);

    private static Ball AddBall(PhysicsFixture f, string name, Vector3 at, float radius, int layer)
    {
        var obj = f.World.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = at;
        obj.AddComponent<PhysicsBody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        obj.AddComponent<SphereCollider>(s =>
        {
            s.Radius = radius;
            s.IsTrigger = true;
        });
        return new Ball(obj, radius, obj.AddComponent<Inside>());
    }

    [Fact]
    public void ACrowdOfMovingTriggersMeetsExactlyThePairsThatOverlapStepAfterStep()
    {
        using var f = new PhysicsFixture();
        const int Ignored = 9;
        f.Physics.IgnoreLayerCollision(8, Ignored);
        var random = new Random(11);
        // The crowd spreads along x first and along z later, so the sweep changes its axis.
        var stretch = new Vector3(60f, 6f, 8f);
        Vector3 Somewhere() => new((float)random.NextDouble() * stretch.X, (float)random.NextDouble() * stretch.Y, (float)random.NextDouble() * stretch.Z);

        var balls = new List<Ball>();
        for (var i = 0; i < 150; i++)
        {
            // A few huge ones that overlap most of the crowd, the rest small.
            var radius = i % 50 == 0 ? 12f + i % 7 : 0.2f + (float)random.NextDouble() * 1.5f;
            balls.Add(AddBall(f, "Ball " + i, Somewhere(), radius, i % 10 == 3 ? Ignored : 8));
        }

        for (var step = 0; step < 160; step++)
        {
            if (step == 80)
            {
                stretch = new Vector3(8f, 6f, 60f);
            }
            foreach (var b in balls)
            {
                var roll = random.NextDouble();
                if (roll < 0.1)
                {
                    b.Object.Transform.Position = Somewhere(); // a teleport
                }
                else if (roll < 0.7)
                {
                    b.Object.Transform.Position += new Vector3((float)random.NextDouble() - 0.5f, 0f, (float)random.NextDouble() - 0.5f) * 0.8f;
                }
            }
            // Some leave and come back, which reuses their places in the world's lists; some are new.
            for (var k = 0; k < 4; k++)
            {
                var b = balls[random.Next(balls.Count)];
                b.Object.SetActive(!b.Object.ActiveSelf);
            }
            if (step % 10 == 5)
            {
                balls.Add(AddBall(f, "Ball " + balls.Count, Somewhere(), 0.5f, 8));
            }

            f.Steps(1);

            foreach (var a in balls)
            {
                Assert.Empty(a.Inside.Faults);
                if (!a.Object.ActiveSelf)
                {
                    a.Inside.Names.Clear(); // a hidden object hears no exits
                    continue;
                }
                foreach (var b in balls)
                {
                    if (b == a || !b.Object.ActiveSelf)
                    {
                        continue;
                    }
                    var gap = Vector3.Distance(a.Object.Transform.Position, b.Object.Transform.Position) - a.Radius - b.Radius;
                    if (MathF.Abs(gap) < 1e-3f)
                    {
                        continue; // on the edge either answer is right
                    }
                    var meet = gap < 0f && !f.Physics.GetIgnoreLayerCollision(a.Object.Layer, b.Object.Layer);
                    if (meet != a.Inside.Names.Contains(b.Object.Name))
                    {
                        Assert.Fail($"step {step}: {a.Object.Name} (r {a.Radius}) and {b.Object.Name} (r {b.Radius}), gap {gap}: expected {(meet ? "inside" : "apart")}");
                    }
                }
            }
        }
    }
}
