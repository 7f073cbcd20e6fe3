using Blackout.Engine;
using Blackout.Engine.Services;

namespace Blackout.Game.Tutorial;

/// <summary>
/// The three-step first-run tutorial of the menu. Marked as seen the moment it is created, so a
/// player who leaves the menu half-way does not get it again; the scene runs the steps.
/// </summary>
public sealed class TutorialAnimator : Behaviour
{
    /// <summary>Present once the tutorial has been created on this installation.</summary>
    public const string TutorialKey = "Tutorial";

    public GameObject? FirstTutorial { get; set; }

    public GameObject? SecondTutorial { get; set; }

    public GameObject? ThirdTutorial { get; set; }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (Prefs.HasKey(TutorialKey))
        {
            GameObject.SetActive(false);
            return;
        }
        Prefs.SetInt(TutorialKey, 1);
        SecondTutorial?.SetActive(false);
        ThirdTutorial?.SetActive(false);
    }

    /// <summary>The multiplayer window opened: the second step.</summary>
    public void OnMenuOpened()
    {
        FirstTutorial?.SetActive(false);
        SecondTutorial?.SetActive(true);
    }

    /// <summary>A skin was chosen: the third step.</summary>
    public void OnCharacterSelected()
    {
        SecondTutorial?.SetActive(false);
        ThirdTutorial?.SetActive(true);
    }

    /// <summary>The shop closed: the tutorial is over.</summary>
    public void OnShopClosed() => ThirdTutorial?.SetActive(false);

    /// <summary>Removes the tutorial at any step.</summary>
    public void CancelTutorial() => Destroy(GameObject);
}
