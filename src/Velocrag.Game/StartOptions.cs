namespace Velocrag.Game;

/// <summary>Choices given on the command line for development scenes (the test track's car).</summary>
public sealed record StartOptions(string? Car);
