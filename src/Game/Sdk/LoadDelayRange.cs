using System.Globalization;

namespace CheckpointRush.Game.Sdk;

/// <summary>Shortest and longest seconds of a simulated load.</summary>
public readonly record struct LoadDelayRange(double Min, double Max)
{
    public override string ToString() =>
        Min.ToString(CultureInfo.InvariantCulture) + ", " + Max.ToString(CultureInfo.InvariantCulture);
}
