namespace Splinerush.Game.Race;

/// <summary>What the drive train and the movement need of the car body that sits on the wheels.</summary>
public interface IWheelVehicleBody
{
    /// <summary>Engine speed fed to the engine sound.</summary>
    float EngineRPM { get; set; }
    void SetExplosionVisible(bool visible);
    /// <summary>Height of the body's origin above the ground for wheels of this radius.</summary>
    float GetContactWheelPointOffset(float wheelRadius);
}

/// <summary>The chase camera's part of the movement step; runs at its end for the car the camera follows.</summary>
public interface IVehicleCameraStep
{
    /// <param name="distanceOnSegment">this step's distance of the car along its current road segment.</param>
    void CameraStep(VehicleMovement movement, float distanceOnSegment);
}
