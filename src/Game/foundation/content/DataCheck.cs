using System.Collections;

namespace GloamKnights.Foundation.Content;

/// <summary>
/// What a record's <see cref="IValidatable.Validate"/> reports to: problems with a field path, and the pictures,
/// sounds, templates, named things and texts the record uses, so the integrity checks can find what is missing.
/// Nested records get a check scoped to their field with <see cref="In"/>.
/// </summary>
public sealed class DataCheck
{
    private readonly string prefix;

    public DataCheck(string file, ContentProblems problems, string prefix = "")
    {
        File = file;
        Problems = problems;
        this.prefix = prefix;
    }

    public string File { get; }
    public ContentProblems Problems { get; }

    /// <summary>The full field path of a field of the record being checked.</summary>
    public string FieldPath(string field) => prefix.Length == 0 ? field : field.Length == 0 ? prefix : field.StartsWith('[') ? prefix + field : prefix + "." + field;

    /// <summary>A check for a nested record at <paramref name="field"/> ("weapons[3]").</summary>
    public DataCheck In(string field) => new(File, Problems, FieldPath(field));

    public void Problem(string field, string message) => Problems.Add(File, FieldPath(field), message);

    /// <summary>Reports <paramref name="message"/> unless <paramref name="ok"/>; returns <paramref name="ok"/>.</summary>
    public bool Require(bool ok, string field, string message)
    {
        if (!ok) Problem(field, message);
        return ok;
    }

    public bool RequireText(string? value, string field)
        => Require(!string.IsNullOrWhiteSpace(value), field, "must not be empty");

    public bool RequireRange(float value, float min, float max, string field)
        => Require(value >= min && value <= max, field, $"is {value}, expected {min} to {max}");

    /// <summary>Checks a nested record (and, through it, its own nested records).</summary>
    public void Validate(object? record, string field = "")
    {
        if (record is IValidatable v) v.Validate(field.Length == 0 ? this : In(field));
    }

    /// <summary>Checks every record of a list at "field[i]"; a null entry is a problem.</summary>
    public void ValidateEach(IEnumerable? records, string field)
    {
        if (records is null) return;
        int i = 0;
        foreach (var r in records)
        {
            if (r is null) Problem($"{field}[{i}]", "is null");
            else Validate(r, $"{field}[{i}]");
            i++;
        }
    }

    /// <summary>The record shows a picture (PNG under the content folder). Empty means none.</summary>
    public void Picture(string field, string? path) => Refer(field, ContentReferenceKind.Picture, path);

    /// <summary>The record shows a frame of a sprite sheet: the sheet's frame index under the content folder
    /// ("sprites/props/lantern.json") and the frame's name. An empty frame name means none.</summary>
    public void Frame(string field, string? sheet, string? frame)
    {
        if (!string.IsNullOrEmpty(frame)) Refer(field, ContentReferenceKind.Frame, $"{sheet}#{frame}");
    }

    /// <summary>The record plays a sound file under the content folder. Empty means none.</summary>
    public void Sound(string field, string? path) => Refer(field, ContentReferenceKind.Sound, path);

    /// <summary>The record plays a music track by name (<c>music/&lt;name&gt;.json</c> or <c>.wav</c>, as
    /// <see cref="MusicLibrary"/> loads it). Empty means none.</summary>
    public void Music(string field, string? track) => Refer(field, ContentReferenceKind.Music, track);

    /// <summary>The record needs some other file under the content folder. Empty means none.</summary>
    public void ContentFile(string field, string? path) => Refer(field, ContentReferenceKind.File, path);

    /// <summary>The record creates objects from a template by name. Empty means none.</summary>
    public void Template(string field, string? name) => Refer(field, ContentReferenceKind.Template, name);

    /// <summary>The record refers to a named thing of <paramref name="category"/> that some data file defines.</summary>
    public void Refers(string category, string field, string? name) => Refer(field, ContentReferenceKind.Named, name, category);

    /// <summary>The record defines a named thing of <paramref name="category"/> (a dialogue id, …); duplicates are problems.</summary>
    public void Defines(string category, string field, string? name)
    {
        if (string.IsNullOrEmpty(name)) { Problem(field, $"{category} name must not be empty"); return; }
        Problems.Definitions.Add(new ContentDefinition(File, FieldPath(field), category, name));
    }

    /// <summary>The record shows this text to the player; every character must be in the pixel font.</summary>
    public void Text(string field, string? text)
    {
        if (!string.IsNullOrEmpty(text)) Problems.Texts.Add(new ContentText(File, FieldPath(field), text));
    }

    private void Refer(string field, ContentReferenceKind kind, string? value, string category = "")
    {
        if (!string.IsNullOrEmpty(value)) Problems.References.Add(new ContentReference(File, FieldPath(field), kind, value, category));
    }
}
