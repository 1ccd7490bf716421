namespace Quorrel.Game.Gallery;

/// <summary>One screen of the gallery: its name, what it shows, and how to set up a world that shows it.</summary>
public sealed record GalleryEntry(string Name, string Description, Action<GalleryStage> Build);
