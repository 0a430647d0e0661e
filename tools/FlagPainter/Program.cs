using PigGuard.FlagPainter;

// Paints the language button's flags into app/content/Resources/I18n/Flags (or the folder given).
// The same program always writes the same bytes: run it again after changing a painter and commit both.
string folder = args.Length > 0 ? args[0] : Path.Combine(FindRepository(), "app", "content", "Resources", "I18n", "Flags");
Directory.CreateDirectory(folder);
foreach (var (code, paint) in Flags.All)
{
    string path = Path.Combine(folder, code + ".png");
    File.WriteAllBytes(path, Png.Encode(Flags.Width, Flags.Height, Flags.Render(paint)));
    Console.WriteLine($"{path}: {Flags.Width} x {Flags.Height}");
}
return 0;

static string FindRepository()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "PigGuard.slnx")))
        dir = dir.Parent;
    return dir?.FullName ?? Directory.GetCurrentDirectory();
}
