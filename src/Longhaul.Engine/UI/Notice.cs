namespace Longhaul.Engine.UI;

/// <summary>One short message on screen: its text, and the real time (seconds since start) it appeared and goes away.</summary>
public readonly record struct Notice(string Text, double ShownAt, double Until);
