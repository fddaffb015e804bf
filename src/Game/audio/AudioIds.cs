namespace Splinerush.Game.Audio;

/// <summary>Sound effects played through the audio manager.</summary>
public enum SFXId { None = 0, Button = 1, LevelCompleted = 2, StartCountdown = 3, Callout = 4 }

/// <summary>Music played through the audio manager.</summary>
public enum BGMId { BGM = 0 }
