namespace TileOrchard.Desktop;

/// <summary>A fatal error the game raised on purpose (the debug menu's simulated crash).</summary>
public sealed class FatalErrorException(string message) : Exception(message);
