using nkast.Aether.Physics2D.Dynamics;

namespace CheckpointRush.Engine.Physics;

internal static class FixtureFilter
{
    /// <summary>
    /// Makes the solver ask the contact filter again for this fixture's pairs. The library keeps
    /// its own refilter call private; changing a filter property runs it, so flip one and back.
    /// </summary>
    public static void Refilter(this Fixture fixture)
    {
        short group = fixture.CollisionGroup;
        fixture.CollisionGroup = (short)(group == 0 ? 1 : 0);
        fixture.CollisionGroup = group;
    }
}
