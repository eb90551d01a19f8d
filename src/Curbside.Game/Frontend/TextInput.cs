using System.Text;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.State;

namespace Curbside.Game.Frontend;

/// <summary>The number-plate entry of the garage: cleans what was typed and stores it as the plate text.</summary>
public sealed class TextInput : Behaviour
{
    public const int MaxPlateLength = 14;

    public TextField? mInput;
    /// <summary>The menu's plate label, showing the stored text.</summary>
    public Label? mCarplate_label;

    protected override void Begin()
    {
        mInput ??= Entity.Get<TextField>();
        if (mInput != null) mInput.MaxLength = MaxPlateLength;
        if (mCarplate_label != null) mCarplate_label.MaxLines = 1;
    }

    /// <summary>Bound to the field's submit: an empty result leaves the stored plate as it was.</summary>
    public void OnSubmit()
    {
        var field = mInput ?? Entity.Get<TextField>();
        if (field == null) return;
        var plate = CleanPlate(field.Text);
        if (plate.Length == 0) return;
        if (mCarplate_label != null) mCarplate_label.Text = plate;
        field.Deselect();
        Level.SetLicensePlateText(plate);
        VehicleChooser.instance?.UpdateLicensePlate();
    }

    /// <summary>
    /// What a plate can carry: markup removed, letters upper-cased, only A-Z, 0-9, space and hyphen kept (the plate
    /// font has nothing else), outer spaces trimmed, at most 14 characters.
    /// </summary>
    public static string CleanPlate(string? typed)
    {
        var text = Markup.Strip(typed ?? "");
        var sb = new StringBuilder(MaxPlateLength);
        foreach (char raw in text)
        {
            char c = raw is >= 'a' and <= 'z' ? (char)(raw - 32) : raw;
            if (c is >= 'A' and <= 'Z' or >= '0' and <= '9' or ' ' or '-') sb.Append(c);
        }
        var clean = sb.ToString().Trim();
        if (clean.Length > MaxPlateLength) clean = clean.Substring(0, MaxPlateLength).TrimEnd();
        return clean;
    }

    /// <summary>
    /// Whether a stored plate can be shown as it is: 1 to 14 characters, no control characters, no markup. Looser
    /// than the editor, so a plate written by other means (an older save, a peer) is kept when it fits.
    /// </summary>
    public static bool IsValidPlate(string? plate)
    {
        if (string.IsNullOrWhiteSpace(plate) || plate.Length > MaxPlateLength) return false;
        foreach (char c in plate) if (char.IsControl(c)) return false;
        return Markup.Strip(plate) == plate;
    }
}
