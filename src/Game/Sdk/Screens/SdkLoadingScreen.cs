using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Game.Sdk.Screens;

/// <summary>
/// The loading overlay's behaviour: the spinner turns in real time, since game time stands
/// still while a rewarded advert loads.
/// </summary>
public sealed class SdkLoadingScreen : Behaviour
{
    public string Message = "";

    public float TurnsPerSecond = 1f;

    /// <summary>The spinner's angle in degrees, 0..360.</summary>
    public float SpinnerAngle { get; private set; }

    protected override void Update()
    {
        SpinnerAngle = (SpinnerAngle + 360f * TurnsPerSecond * Time.UnscaledDeltaTime) % 360f;
    }
}
