namespace Splinerush.Game.Controls;

/// <summary>The actions a key can be bound to.</summary>
/// <remarks>Later actions go last: a stored binding of an earlier action keeps a key a newer default also wants.</remarks>
public enum GameAction { Throttle, SteerLeft, SteerRight, Nitro, Shield, Pause, Brake }
