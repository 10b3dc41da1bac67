using FourDoors.Game.Platform;

namespace FourDoors.Game.Screens;

/// <summary>The title and ending screens: start the game, open the three web pages, swap a picture.</summary>
public sealed class StartEndScript : GameScript
{
    public ViewObject? EndObject01;
    public ViewObject? EndObject02;

    // Held for the scene; no handler uses it.
    public ViewObject? EndObject03;

    public void EndOto00() => PlaySound(0);

    public void EndOto01() => PlaySound(1);

    public void EndOto02() => PlaySound(2);

    public void OpenCloseClick() => SwapPictures();

    public void EndAni01() => SwapPictures();

    public void NextScene() => Services.LoadScene("MainScene");

    public void ReviewButton() => Services.OpenWebPage(Services.Build.StorePageUrl);

    public void MoreButton() => Services.OpenWebPage(Services.Build.MakerPageUrl);

    public void PrivacyButton() => Services.OpenWebPage(Services.Build.PrivacyPolicyUrl);

    private void SwapPictures()
    {
        EndObject01?.Hide();
        EndObject02?.Show();
    }
}
