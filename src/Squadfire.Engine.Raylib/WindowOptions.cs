namespace Squadfire.Engine.Raylib;

/// <summary>How the window host opens its window.</summary>
public sealed record WindowOptions(int Width = 1280, int Height = 720, bool Fullscreen = false, string Title = "Squadfire", bool VSync = true);
