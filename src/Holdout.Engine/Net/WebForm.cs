namespace Holdout.Engine;

/// <summary>The fields of a URL-encoded form post, kept in the order they were added.</summary>
public sealed class WebForm
{
    readonly List<KeyValuePair<string, string>> fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => fields;

    public void AddField(string name, string value) => fields.Add(new(name, value ?? ""));

    public void AddField(string name, int value) => fields.Add(new(name, NumberText.Format(value)));
}
