using System.Numerics;

/// <summary>A board place as the gamepad's cursor sees it.</summary>
public interface IPadPlace
{
    /// <summary>Where a fighter on the place stands.</summary>
    Vector3 GetPlaceSitPosition();

    /// <summary>The feet of the fighter standing on the place, or null while it is free.</summary>
    Vector3? FighterFeet { get; }
}
