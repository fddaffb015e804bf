namespace Splinerush.Engine.Physics;

/// <summary>Placeholder until the physics adapter lands.</summary>
public class Rigidbody : Component { }
