using Holdout.Engine;

namespace Holdout.Content;

/// <summary>Says beside a store item whether it is carried as the main or the backup weapon.</summary>
public sealed class StoreRoleLabel : Behaviour
{
    public string id = "";
    public Text? text;

    protected override void Update()
    {
        if (!text.Exists()) return;
        string role = id == StoreWeapons.mainWeapon ? "Main · Основное"
            : id == StoreWeapons.backupWeapon && id.Length > 0 ? "Backup · Запасное"
            : "";
        if (text.Content != role) text.Content = role;
    }
}
