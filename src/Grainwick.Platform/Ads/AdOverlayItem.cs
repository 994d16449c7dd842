namespace Grainwick.Platform.Ads;

/// <summary>One ad on the overlay: what it is, where, its label, its close button and count-down.</summary>
public sealed class AdOverlayItem
{
    private static long _nextId;

    internal AdOverlayItem(AdKind kind, string network, AdRect bounds)
    {
        Id = Interlocked.Increment(ref _nextId);
        Kind = kind;
        Network = network;
        Bounds = bounds;
    }

    public long Id { get; }

    public AdKind Kind { get; }

    /// <summary>The network that shows it ("AdMob", "Lumo").</summary>
    public string Network { get; }

    public AdRect Bounds { get; internal set; }

    /// <summary>The window edge a banner keeps to; null for other ads.</summary>
    public AdAnchor? Anchor { get; internal init; }

    /// <summary>The mark every stand-in ad carries at its top centre.</summary>
    public string Label => AdOverlay.TestAdLabel;

    /// <summary>Where the label's centre sits: the top centre of the ad.</summary>
    public (float X, float Y) LabelCenter => (Bounds.CenterX, Bounds.Y + MathF.Min(24f, Bounds.Height * 0.28f));

    /// <summary>The close button of a full-screen ad; null for banners and native ads.</summary>
    public AdRect? CloseButton { get; internal set; }

    /// <summary>Seconds left of the count-down; null when the ad has none.</summary>
    public float? CountdownRemaining { get; internal set; }

    /// <summary>True once the count-down reached its end (or the ad has none).</summary>
    public bool Completed { get; internal set; }

    /// <summary>Headline, body and call to action of a native ad.</summary>
    public string? Headline { get; internal set; }

    public string? CallToAction { get; internal set; }

    /// <summary>False while the ad's host hides it (a native ad whose panel is inactive).</summary>
    public bool Visible => VisibleWhen?.Invoke() ?? true;

    internal Func<bool>? VisibleWhen { get; set; }

    internal bool CloseAtEnd { get; set; }

    internal Action? CountdownEnded { get; set; }

    /// <summary>Called once when the ad leaves the overlay, with whether it ran to its end.</summary>
    internal Action<bool>? Closed { get; set; }

    internal Action? Clicked { get; set; }
}
