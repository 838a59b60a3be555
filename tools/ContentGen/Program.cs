/*
 * Renders the sounds and then the icons, replacing files of the same name. Given an argument, it
 * never looks for the repository; without one, RepositoryRoot climbs from the working directory
 * until it meets the solution file, and throws before any folder is created if it runs out of
 * parents.
 */
using System.Globalization;
using ContentGen;

// Writes the game's sound effects and icons into content/. Run from anywhere inside the repository,
// or pass the content folder to write into.
var content = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.Combine(RepositoryRoot(), "content");
var sounds = Path.Combine(content, "Sounds");
var images = Path.Combine(content, "Images");
Directory.CreateDirectory(sounds);
Directory.CreateDirectory(images);

foreach (var (name, sound) in Sounds.All())
{
    var path = Path.Combine(sounds, name + ".wav");
    File.WriteAllBytes(path, WavFile.Encode(sound.Samples, Synth.Rate));
    // The invariant culture keeps the decimal point, as in 0.95, whatever the machine's regional
    // settings.
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Path.GetRelativePath(content, path)}: {sound.Seconds:0.00} s"));
}

foreach (var (name, canvas) in Icons.All())
{
    var path = Path.Combine(images, name + ".png");
    File.WriteAllBytes(path, PngFile.Encode(canvas.Width, canvas.Height, canvas.ToRgba()));
    Console.WriteLine($"{Path.GetRelativePath(content, path)}: {canvas.Width}x{canvas.Height}");
}

static string RepositoryRoot()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Housebreakers.sln"))) return dir.FullName;
    }
    throw new DirectoryNotFoundException("run inside the repository or pass the content folder");
}
