namespace Longhaul.Game.Platform;

/// <summary>What an advertisement paid, in micros of the currency.</summary>
public sealed record AdValue(long ValueMicros, string CurrencyCode);
