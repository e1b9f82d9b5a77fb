using Holdout.Engine;

namespace Holdout.Content.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ShippedArtCollection : ICollectionFixture<ShippedArt>
{
    public const string Name = "Shipped art";
}

/// <summary>
/// The art and sound as the game ships them (the "assets" folder beside the program), loaded once
/// through the engine's loaders for every test of the collection.
/// </summary>
public sealed class ShippedArt
{
    public ShippedArt()
    {
        Sprites = SpriteLibrary.Load();
        Rigs = RigSet.Load();
        Sounds = SoundCatalogue.Load();
    }

    public SpriteLibrary Sprites { get; }
    public RigSet Rigs { get; }
    public SoundCatalogue Sounds { get; }

    /// <summary>The assets folder the program reads.</summary>
    public static string Folder => ContentFiles.AssetsFolder;

    /// <summary>The repository's own assets folder (what is committed), else the shipped copy.</summary>
    public static string Committed
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Holdout.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "assets")))
                    return Path.Combine(dir.FullName, "assets");
            return Folder;
        }
    }
}
