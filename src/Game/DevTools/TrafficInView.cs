using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Game.Race;

namespace CheckpointRush.Game.DevTools;

/// <summary>
/// The moment for a screenshot of the race with traffic: the race runs and an AI car is in the
/// picture between the HUD's top bar and its buttons, clear of the player's car (a crash hides
/// both).
/// </summary>
public static class TrafficInView
{
    /// <summary>Metres between the AI car and the player's car.</summary>
    private const float ClearOfPlayer = 5f;

    public static bool Now()
    {
        if (!BattleManager.s_Start || Camera.Main is not { } camera)
            return false;
        var race = GameObject.FindObjectOfType<BattleManager>();
        if (race is null)
            return false;
        var view = camera.PixelRect;
        var player = race.m_PlayerCtrl is { } ctrl && EngineObject.IsAlive(ctrl) ? ctrl.Transform.Position : (Vector3?)null;
        foreach (var car in race.m_AiList)
        {
            if (!EngineObject.IsAlive(car))
                continue;
            if (player is { } at && Vector3.Distance(at, car.Transform.Position) < ClearOfPlayer)
                continue;
            var p = camera.WorldToScreenPoint(car.Transform.Position);
            if (p.Z > 0f
                && p.X > view.X + 0.08f * view.Z && p.X < view.X + 0.92f * view.Z
                && p.Y > view.Y + 0.18f * view.W && p.Y < view.Y + 0.66f * view.W)
                return true;
        }
        return false;
    }
}
