using PigGuard.AssetMaker;

// Writes the game's pictures and sounds below a resource folder (default: app/content/Resources from the
// repository root). The output depends on nothing but this code, so running it again gives the same files.
string root = args.Length > 0 ? args[0] : Path.Combine("app", "content", "Resources");
if (!Directory.Exists(root))
{
    Console.Error.WriteLine($"resource folder {root} not found; run from the repository root or name the folder");
    return 2;
}
foreach (var asset in Catalogue.Pictures)
{
    var picture = asset.Make();
    Write(asset.Path, PngFile.Encode(picture.Width, picture.Height, picture.ToBytes()));
}
foreach (var asset in Catalogue.Sounds)
    Write(asset.Path, WavFile.Encode(asset.Make()));
return 0;

void Write(string relative, byte[] bytes)
{
    string path = Path.Combine(root, relative);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"{relative}  {bytes.Length} bytes");
}
