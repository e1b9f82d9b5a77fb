namespace Holdout;

/// <summary>Hit zones of one name switched on or off for a zombie kind.</summary>
public sealed class AreaNameEnabled
{
    public string areaName = "";
    public bool enabled;
}
