using System.Collections;

namespace Spindrift.Game;

/// <summary>
/// Asks the player's name once, on the first run. An empty name is refused visibly (a notice for
/// two seconds) but still stored, so the question is not asked again.
/// </summary>
public class EnterUserName : Behaviour
{
    public const float NoticeSeconds = 2f;

    public InputField? NameField;
    /// <summary>The text of the last submission; null until the first one in this scene.</summary>
    public string? getName;
    public GameObject? Menu;
    public GameObject? Name;
    public GameObject? NamePanel;

    public override void Start()
    {
        bool asked = Prefs.GetInt(PrefKeys.User) == 1;
        Menu?.SetActive(asked);
        Name?.SetActive(!asked);
    }

    /// <summary>The name field's submit handler; the text is read from the field.</summary>
    public void GetInput(string inputget)
    {
        string text = NameField?.text ?? "";
        getName = text;
        Prefs.SetString(PrefKeys.Name, text);
        Prefs.SetInt(PrefKeys.User, 1); // flushed by the play-name button
        if (text.Length == 0)
        {
            StartCoroutine(ShowNotice());
            return;
        }
        Menu?.SetActive(true);
        Name?.SetActive(false);
    }

    private IEnumerator ShowNotice()
    {
        NamePanel?.SetActive(true);
        yield return new WaitForSeconds(NoticeSeconds);
        NamePanel?.SetActive(false);
    }
}
