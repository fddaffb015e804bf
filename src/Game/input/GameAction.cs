namespace Splinerush.Game;

/// <summary>The actions a key can be bound to.</summary>
public enum GameAction { Throttle, SteerLeft, SteerRight, Nitro, Shield, Pause }
