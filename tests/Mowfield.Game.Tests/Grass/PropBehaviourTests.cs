/*
 * Exercises small prop components one at a time: wobble from movement, texture scrolling, timed
 * hiding and copied placement. Apart from the placement test, which calls Place directly, each
 * builds a world, attaches the component and advances a HeadlessHost with a fixed frame time, so
 * the expected values follow from frames times seconds per frame.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Grass;

namespace Mowfield.Game.Tests.Grass;

public class PropBehaviourTests
{
    [Fact]
    public void MotionWobbleDecaysByTheSquaredRateAtRestAndStopsAtZero()
    {
        using var world = new World(1);
        var host = new HeadlessHost(world, 0.05f);
        var material = new Material("Wobble", Color.White);
        var motion = world.CreateObject("Flag").AddComponent<MotionDetect>(m => m.targetMat = material);
        host.Step();
        motion.amp = 0.1f;
        // 20 frames of 0.05 s at a decay of 0.04 per second take 0.04 off the 0.1.
        host.RunFrames(20); // 1 second
        Assert.Equal(0.06f, motion.amp, 4);
        Assert.Equal(0.06f, material.GetFloat(ShaderProperties.Amplitude), 4);
        // Two more seconds would take off 0.08 with only 0.06 left, so an exact zero shows that
        // the value stops there and does not go negative.
        host.RunFrames(40);
        Assert.Equal(0f, motion.amp);
    }

    [Fact]
    public void MotionWobbleGrowsWithMovementUpToItsCeiling()
    {
        using var world = new World(1);
        var host = new HeadlessHost(world, 0.05f);
        var motion = world.CreateObject("Flag").AddComponent<MotionDetect>(m => m.maxAmplitude = 0.5f);
        host.Step();
        motion.Transform.Position += new Vector3(2f, 0f, 0f);
        host.Step();
        // 1 × 0.05 × 2 moved, minus 0.04 × 0.05 decay
        Assert.Equal(0.1f - 0.002f, motion.amp, 4);
        // At 0.098 gained per step, 20 more steps would pass 2 without the ceiling.
        for (var i = 0; i < 20; i++)
        {
            motion.Transform.Position += new Vector3(2f, 0f, 0f);
            host.Step();
        }
        Assert.Equal(0.5f, motion.amp);
    }

    [Fact]
    public void TextureScrollMovesOnlyTheFirstSetAxisOfTheChosenMaterial()
    {
        using var world = new World(1);
        var host = new HeadlessHost(world, 0.1f);
        var obj = world.CreateObject("Belt");
        var shared = new Material("Belt", Color.White);
        // The scrolled material sits in slot 1, matching textureIndex below, with another material
        // before it.
        var renderer = obj.AddComponent<MeshRenderer>(r => r.SharedMaterials = [new Material("Frame", Color.Gray), shared]);
        obj.AddComponent<TextureOffset>(t =>
        {
            t.textureIndex = 1;
            t.isX = true;
            t.isY = true;
            t.speed = 2f;
        });
        host.RunFrames(5);
        var offset = renderer.SharedMaterials[1].GetTextureOffset("_MainTex");
        // Speed 2 over 0.1 s moves 0.2 a frame in the negative direction; the range accepts four
        // or five frames' worth, -0.8 or -1.0.
        Assert.True(offset.X < -0.7f && offset.X > -1.1f, $"offset {offset}");
        // isY is set as well, but isX takes precedence and Y stays put.
        Assert.Equal(0f, offset.Y);
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset("_MainTex")); // the renderer scrolls its own copy
    }

    [Fact]
    public void HideAfterTimeRunsAgainOnEachShowing()
    {
        using var world = new World(1);
        var host = new HeadlessHost(world, 0.1f);
        var obj = world.CreateObject("Popup");
        obj.AddComponent<Time_to_hide>(t => t.time = 1f);
        // 0.8 s is short of the 1 s limit, and the four frames after it reach 1.2 s.
        host.RunFrames(8);
        Assert.True(obj.ActiveSelf);
        host.RunFrames(4);
        Assert.False(obj.ActiveSelf);
        obj.SetActive(true);
        // Still visible 0.8 s after being shown again, so the count restarted and did not carry on
        // from the first showing.
        host.RunFrames(8);
        Assert.True(obj.ActiveSelf);
        host.RunFrames(4);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void PlacementCopiesTheLocalPlacementAndHidesBoth()
    {
        using var world = new World(1);
        var marker = world.CreateObject("Marker");
        marker.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        marker.Transform.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        var placed = world.CreateObject("Sign").AddComponent<Placement>(p => p.placementObject = marker);
        // Place works at once; no host step is needed.
        placed.Place();
        Assert.Equal(new Vector3(1f, 2f, 3f), placed.Transform.LocalPosition);
        Assert.Equal(marker.Transform.LocalRotation, placed.Transform.LocalRotation);
        Assert.False(marker.ActiveSelf);
        Assert.False(placed.SceneObject.ActiveSelf);
    }
}
