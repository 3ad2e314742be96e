namespace Longhaul.Engine.Raylib.Window;

/// <summary>Where one display sits on the desktop, in pixels.</summary>
public readonly record struct DisplayArea(int X, int Y, int Width, int Height);
