namespace Longhaul.Content.Catalogue;

/// <summary>The shape of a truck's cab, which its model is built to.</summary>
public enum CabStyle
{
    /// <summary>A short flat-fronted cab over the engine, for work close to home.</summary>
    Day,

    /// <summary>A flat-fronted cab with a bunk behind the seats and a raised roof.</summary>
    Sleeper,

    /// <summary>A long bonnet ahead of the cab, the engine under it, and a sleeper box behind.</summary>
    LongNose,

    /// <summary>A long sleeper with a full-height roof and side skirts, built for the longest runs.</summary>
    HighRoof,
}
