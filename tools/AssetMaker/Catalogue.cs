/*
 * Pairs each output path with the function that makes its content, so that the main program can
 * write the whole set with two loops. The lists hold only delegates: a picture or sound is
 * computed when its Make is called, not when the lists are built.
 */
namespace PigGuard.AssetMaker;

/// <summary>Every file this program writes, by its path below the resource folder.</summary>
public static class Catalogue
{
    public sealed record PictureAsset(string Path, Func<Picture> Make);

    public sealed record SoundAsset(string Path, Func<float[]> Make);

    /// <summary>
    /// Files are written in list order, so of two entries with the same path the later one would
    /// win.
    /// </summary>
    public static readonly IReadOnlyList<PictureAsset> Pictures =
    [
        new("Textures/Wood.png", Textures.Wood),
        new("Textures/Stone.png", Textures.Stone),
        new("Textures/Platform.png", Textures.Platform),
        new("Textures/Sky.png", Textures.Sky),
        new("Textures/Hills.png", Textures.Hills),
        new("Textures/Clouds.png", Textures.Clouds),
        new("Textures/Meadow.png", Textures.Meadow),
        new("Textures/Shadow.png", Textures.Shadow),
        new("Sprites/IconWoodBeam.png", Icons.WoodShort),
        new("Sprites/IconWoodBeamLong.png", Icons.WoodLong),
        new("Sprites/IconStoneBeam.png", Icons.StoneShort),
        new("Sprites/IconStoneBeamLong.png", Icons.StoneLong),
    ];

    /// <summary>
    /// The namespace prefix is needed because inside this class the plain name Sounds means this
    /// field, not the class of generators.
    /// </summary>
    public static readonly IReadOnlyList<SoundAsset> Sounds =
    [
        new("Sounds/Effects/Shoot.wav", AssetMaker.Sounds.Shoot),
        new("Sounds/Effects/HitWood.wav", AssetMaker.Sounds.HitWood),
        new("Sounds/Effects/HitStone.wav", AssetMaker.Sounds.HitStone),
        new("Sounds/Effects/HitWall.wav", AssetMaker.Sounds.HitWall),
        new("Sounds/Effects/HitGround.wav", AssetMaker.Sounds.HitGround),
        new("Sounds/Effects/Stroke.wav", AssetMaker.Sounds.Stroke),
        new("Sounds/Effects/Button.wav", AssetMaker.Sounds.Button),
        new("Sounds/Effects/Win.wav", AssetMaker.Sounds.Win),
        new("Sounds/Effects/Lose.wav", AssetMaker.Sounds.Lose),
        new("Sounds/Musics/Meadow.wav", AssetMaker.Sounds.MusicLoop),
    ];
}
