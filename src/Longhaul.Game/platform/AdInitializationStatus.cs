/*
 * Passed to the Initialize callback of IAdvertisingService; records compare by value.
 */
namespace Longhaul.Game.Platform;

public sealed record AdInitializationStatus(bool Ready, string Description);
