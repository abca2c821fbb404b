using CheckpointRush.Engine.Physics;

namespace CheckpointRush.Game.Race;

/// <summary>
/// Collision layers of the race: each checkpoint has one gate for the player and one for the AI
/// cars, and scenery that scrolls on its own touches nothing but its own triggers.
/// </summary>
public static class RaceLayers
{
    public const int Player = 8;
    public const int AI = 9;
    public const int PlayerWall = 10;
    public const int AIWall = 11;
    public const int Decor = 12;

    private static bool _named;

    /// <summary>Names the layers and sets which pairs pass through each other; cheap to repeat.</summary>
    public static void Ensure()
    {
        if (!_named)
        {
            LayerMask.Define(Player, "Player");
            LayerMask.Define(AI, "AI");
            LayerMask.Define(PlayerWall, "PlayerWall");
            LayerMask.Define(AIWall, "AIWall");
            LayerMask.Define(Decor, "Decor");
            _named = true;
        }
        Physics.IgnoreLayerCollision(Player, AIWall);
        Physics.IgnoreLayerCollision(AI, PlayerWall);
        for (int layer = 0; layer < LayerMask.Count; layer++)
            if (layer != Decor)
                Physics.IgnoreLayerCollision(Decor, layer);
    }
}
