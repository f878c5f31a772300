/*
 * Loads all sound and music definitions into one library, then either exports them as WAV files or
 * plays a single clip in real time. Playback sets up a headless host with a scene holding one
 * audio source, and steps that host until the wanted time is over or the clip ends. Exit code 2
 * means an unknown option and 1 an unknown clip name.
 */
using Engine;
using Engine.Audio;
using Engine.Hosting;

// Renders the game's sound and music definitions to WAV files so people can listen to them, and can play one
// through the sound device (with OpenAL's wave writer this records what the game's audio path really outputs).
//
//   dotnet run --project tools/SoundBuilder -- [--content DIR] [--out DIR] [--play NAME [--from S] [--seconds S] [--master-db DB]]

string root = FindRoot();
string content = Path.Combine(root, "content");
// An empty GK_ARTIFACTS counts as not set. An --out option read later replaces either choice and
// is used as given, without an added "sounds" folder.
string output = Environment.GetEnvironmentVariable("GK_ARTIFACTS") is { Length: > 0 } a ? Path.Combine(a, "sounds") : Path.Combine(root, "artifacts", "sounds");
string? play = null;
float seconds = 0;
float masterDb = 0;
float from = 0;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--content": content = args[++i]; break;
        case "--out": output = args[++i]; break;
        case "--play": play = args[++i]; break;
        case "--seconds": seconds = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--from": from = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--master-db": masterDb = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"Unknown option {args[i]}"); return 2;
    }
}

var watch = System.Diagnostics.Stopwatch.StartNew();
var library = new AudioLibrary();
int sounds = library.LoadDirectory(Path.Combine(content, "sounds"));
int music = library.LoadDirectory(Path.Combine(content, "music"));
Console.WriteLine($"Rendered {sounds} sounds and {music} music tracks in {watch.ElapsedMilliseconds} ms");

if (play is null)
{
    Directory.CreateDirectory(output);
    foreach (var f in library.ExportWav(output)) Console.WriteLine(f);
    return 0;
}

if (!library.TryGet(play, out var clip)) { Console.Error.WriteLine($"No sound named '{play}'"); return 1; }
var host = new HeadlessHost(1f / 60f);
var audio = AudioSystem.Current;
if (!audio.UseDevice()) Console.WriteLine("No sound device: playing silently");
audio.Mixer.SetFloat(AudioMixer.MasterVolume, masterDb);
AudioSource? source = null;
host.LoadScene("play", _ =>
{
    source = new GameObject("player").AddComponent<AudioSource>();
    // Playback must wait for the explicit Play call below, after the start position has been set.
    source.PlayOnAwake = false;
    source.OutputAudioMixerGroup = AudioSystem.Current.Mixer.FindGroup(AudioMixer.EffectsGroup);
    source.Clip = clip;
    // Loops only when more time is asked for than the clip lasts: 10 seconds of a 4 second clip
    // repeats it, 2 seconds cuts it short.
    source.Loop = seconds > clip.Length;
});
// Relies on LoadScene having run its callback before returning, since that is where the source is
// assigned.
source!.Time = from;
source.Play();
var clock = System.Diagnostics.Stopwatch.StartNew();
double until = seconds > 0 ? seconds : clip.Length;
// Wall-clock time sets the limit, not the number of steps. A clip that does not loop can end
// sooner, for example when --from skips part of it.
while (clock.Elapsed.TotalSeconds < until && (source.IsPlaying || source.Loop))
{
    host.Step();
    Thread.Sleep(15);
}
Console.WriteLine($"Played '{play}' for {clock.Elapsed.TotalSeconds:0.00} s through {audio.BackendName}");
return 0;

static string FindRoot()
{
    // Looks upwards from the program's folder for the solution file and settles for the working
    // directory, so the result is never null.
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "GloamKnights.slnx"))) return d.FullName;
    return Directory.GetCurrentDirectory();
}
