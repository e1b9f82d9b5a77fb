namespace Holdout;

/// <summary>
/// The rules that turn one changed weapon toggle into a main and a backup weapon, shared by the
/// store and the in-game weapons panel. Ticking a third weapon makes it the main one, demotes
/// the old main to backup and unticks the old backup.
/// </summary>
public static class WeaponSelection
{
    /// <summary>
    /// The selection after the toggle of <paramref name="id"/> changed to <paramref name="isOn"/>
    /// (null: no item has that id, and only a doubled weapon is cleared).
    /// </summary>
    public static (string Main, string Backup) Apply(string main, string backup, string id, bool? isOn)
    {
        if (main == backup) backup = "";
        if (isOn is not bool on) return (main, backup);
        if (!on && id == backup) backup = "";
        else if (!on && id == main) (main, backup) = (backup, "");
        else if (on && main.Length > 0 && id != main) (backup, main) = (main, id);
        else if (on && id != main) main = id;
        return (main, backup);
    }

    /// <summary>Switches off every ticked item that is neither the main nor the backup weapon (each switch raises its event).</summary>
    public static void UntickOthers(IEnumerable<WeaponOfStore> items, Func<(string Main, string Backup)> selection)
    {
        foreach (var item in items)
        {
            var toggle = item.toggle;
            if (toggle is null || toggle.IsDestroyed || !toggle.IsOn) continue;
            var (main, backup) = selection();
            if (item.id != main && item.id != backup) toggle.IsOn = false;
        }
    }
}
