using Tambrix.Engine;
using static Tambrix.Online.GameServerComm;

namespace Tambrix.Online;

/// <summary>
/// The login form: a user-name field, a password field, a message line and the login and
/// sign-in controls. It checks nothing itself: what was typed goes to the server unchanged, and
/// the server's answer becomes the message. A success shows no message; the settings of the
/// account are fetched instead.
/// </summary>
public sealed class Log_Sign_inButton : Component, LoginListener, SigninListener
{
    private GameServerComm gameServerComm = null!;
    public InputField username = null!;
    public InputField password = null!;
    public Text errorText = null!;

    /// <summary>Shakes the message, so a second press that meets the same answer still shows one.</summary>
    public Animator? messageShake;

    protected override void Awake()
    {
        gameServerComm = Scene.FindWithTag("SceneController")!.GetComponent<GameServerComm>()!;
        gameServerComm.AddLoginListener(this);
        gameServerComm.AddSigninListener(this);
    }

    public void LoginRequest() => gameServerComm.LoginRequest(new UserInfo(username.Text, password.Text));

    public void SigninRequest() => gameServerComm.SigninRequest(new UserInfo(username.Text, password.Text));

    public void LoginEvent(LoginEventResult eventResult)
    {
        switch (eventResult)
        {
            case LoginEventResult.SUCCESFUL:
                gameServerComm.SettingsRequest();
                break;
            case LoginEventResult.FAILED:
                Say("Some error occurred, try later!");
                break;
            case LoginEventResult.EMPTY_FIELD:
                Say("Empty field!");
                break;
            case LoginEventResult.USER_NOT_FOUND:
                Say("User not found, please sign in!");
                break;
            case LoginEventResult.WRONG_PASS:
                Say("Wrong password!");
                break;
            case LoginEventResult.LENGTH_PARAMETERS:
                Say(LengthMessage);
                break;
        }
    }

    public void SigninEvent(SigninEventResult eventResult)
    {
        switch (eventResult)
        {
            case SigninEventResult.SUCCESFUL:
                gameServerComm.SettingsRequest();
                break;
            case SigninEventResult.FAILED:
                Say("Some error occurred, try later!");
                break;
            case SigninEventResult.EMPTY_FIELD:
                Say("Empty field!");
                break;
            case SigninEventResult.USERNAME_TAKEN:
                Say("Username already taken!");
                break;
            case SigninEventResult.LENGTH_PARAMETERS:
                Say(LengthMessage);
                break;
        }
    }

    private void Say(string message)
    {
        errorText.Content = message;
        messageShake?.SetTrigger("shake");
    }

    private const string LengthMessage = "Username can't have less than 3 character.\nPassword can't have less than 5 character.";
}
