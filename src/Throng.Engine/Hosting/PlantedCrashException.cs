namespace Throng.Engine.Hosting;

/// <summary>The fault <see cref="PlantedCrash"/> throws, so a crash report shows it was planted.</summary>
public sealed class PlantedCrashException(string message) : Exception(message);
