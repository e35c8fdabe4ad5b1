using Crumbo.Game.Common;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Online;

/// <summary>
/// The player's details, asked for before the first leaderboard visit: a name, a country and an age.
/// Saving stores them as typed and opens the leaderboard, which creates the record with that name and country.
/// </summary>
public sealed class FirebaseUserDetailsController : ScreenController
{
    public const string NoneOption = "None";
    public const string EnterCountryMessage = "Please enter country...";
    public const string EnterNameMessage = "Please enter name...";

    public Dropdown? countryDropDown;
    /// <summary>One flag picture per country; each picture is named after its country.</summary>
    public string[] flags = [];
    public Text? errorMessage;
    public InputField? nameInputField;
    public InputField? countryInputField;
    public InputField? ageInputField;

    /// <summary>The key that moves the typing on to the next field (Shift with it: back), as forms on a desktop do.</summary>
    public const string NextFieldKey = "Tab";

    protected override void Awake() => musicSource = GetComponent<Crumbo.Platform.Audio.AudioSource>();

    protected override void Update()
    {
        if (!Input.GetKeyDown(NextFieldKey)) return;
        var fields = new[] { nameInputField, countryInputField, ageInputField }.Where(f => f is { IsActiveAndEnabled: true, Interactable: true }).ToList();
        if (fields.Count == 0) return;
        var back = Input.GetKey("LeftShift") || Input.GetKey("RightShift");
        var at = fields.FindIndex(f => f!.IsFocused);
        var next = at < 0 ? (back ? fields.Count - 1 : 0) : (at + (back ? fields.Count - 1 : 1)) % fields.Count;
        if (at >= 0) fields[at]!.EndEdit();
        fields[next]!.Focus();
    }

    protected override void Start()
    {
        if (countryDropDown is null) return;
        countryDropDown.Options.Clear();
        countryDropDown.Options.Add(new DropdownOption(NoneOption));
        foreach (var flag in flags) countryDropDown.Options.Add(new DropdownOption(flag, flag));
        countryDropDown.SetValue(0, notify: false);
    }

    /// <summary>Shows the picked country's name in the message line; "None" clears the line.</summary>
    public void CountryValueChangedListener(int index)
    {
        if (errorMessage is null) return;
        errorMessage.Value = index >= 1 && index <= flags.Length ? flags[index - 1] : "";
    }

    public void SaveUserDetailsButton()
    {
        PlayAudio();
        if (errorMessage is not null) errorMessage.Value = "";
        var country = countryInputField?.Text ?? "";
        var name = nameInputField?.Text ?? "";
        if (country.Trim().Length == 0)
        {
            if (errorMessage is not null) errorMessage.Value = EnterCountryMessage;
            return;
        }
        if (name.Trim().Length == 0)
        {
            if (errorMessage is not null) errorMessage.Value = EnterNameMessage;
            return;
        }
        PlayerPrefs.SetString(PrefKeys.ProfileCountryName, country);
        PlayerPrefs.SetString(PrefKeys.ProfileAge, ageInputField?.Text ?? "");
        PlayerPrefs.SetString(PrefKeys.ProfileUserName, name);
        Scenes.LoadScene(SceneNames.AllTimesTopScorersScene);
    }

    /// <summary>Leaves the form for the leaderboard without storing anything; no click.</summary>
    public void HomeButton() => Scenes.LoadScene(SceneNames.AllTimesTopScorersScene);
}
