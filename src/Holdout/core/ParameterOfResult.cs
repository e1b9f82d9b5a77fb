using Holdout.Engine;

namespace Holdout;

/// <summary>One result (name, value, unit) or one place that shows a result (name, title, text).</summary>
public sealed class ParameterOfResult
{
    public string name = "";
    public string value = "";
    /// <summary>Keep the text's caption in front of the value.</summary>
    public bool title;
    public Text? text;
    public string unit = "";

    public bool IsFree => string.IsNullOrEmpty(name);
}
