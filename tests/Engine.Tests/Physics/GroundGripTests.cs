using System.Numerics;
using CheckpointRush.Engine.Physics;

namespace CheckpointRush.Engine.Tests.Physics;

public sealed class GroundGripTests
{
    [Theory]
    // velocity, push, expected after one 0.1 s step with rolling 10 and side 20
    [InlineData(5f, 0f, 0f, 0f, 4f, 0f)] // coasting: rolling grip only
    [InlineData(0.5f, 0f, 0f, 0f, 0f, 0f)] // a slow slide stops, it never turns round
    [InlineData(5f, 0f, 1f, 0f, 5f, 0f)] // pushed the way it goes: rolls on untouched
    [InlineData(5f, 0f, 0f, 3f, 3f, 0f)] // pushed across: the slide takes the side grip
    [InlineData(5f, 0f, -1f, 0f, 3f, 0f)] // pushed against: the whole motion slides
    [InlineData(3f, 4f, 1f, 0f, 3f, 2f)] // the part along the push is kept, the rest gripped
    public void The_road_brakes_what_the_push_does_not_carry(float vx, float vz, float px, float pz, float ex, float ez)
    {
        var after = GroundGrip.Apply(new Vector2(vx, vz), new Vector2(px, pz), rolling: 10f, side: 20f, dt: 0.1f);

        Assert.Equal(ex, after.X, 4);
        Assert.Equal(ez, after.Y, 4);
    }
}
