using System.Numerics;
using Tambrix.Engine;
using Tambrix.Online;
using static Tambrix.SceneData.UiKit;

namespace Tambrix.SceneData;

/// <summary>
/// The login panel's form: the user name, the password shown as dots, the message line and the
/// "Log in" and "Sign in" buttons. Tab moves between the two fields; Enter in either logs in.
/// </summary>
internal static class LoginForm
{
    public static Log_Sign_inButton Build(SceneObject canvas, SceneObject content)
    {
        Label(content, "usernameLabel", Top, new Vector2(0f, -40f), new Vector2(860f, 70f), "User name", 44, Ink.WithAlpha(0.75f), alignment: Alignment.MiddleLeft);
        var username = TextField(content, "username", Top, new Vector2(0f, -140f), new Vector2(860f, 130f), "Your name");
        username.IsMainAction = true;
        Label(content, "passwordLabel", Top, new Vector2(0f, -270f), new Vector2(860f, 70f), "Password", 44, Ink.WithAlpha(0.75f), alignment: Alignment.MiddleLeft);
        var password = TextField(content, "password", Top, new Vector2(0f, -370f), new Vector2(860f, 130f), "Your password", password: true);
        var message = Label(content, "errorText", Top, new Vector2(0f, -530f), new Vector2(860f, 150f), "", 40, Warning);
        var login = TextButton(content, "loginButton", Top, new Vector2(0f, -710f), new Vector2(860f, 150f), "Log in", Ink, Paper);
        var signin = TextButton(content, "signinButton", Top, new Vector2(0f, -890f), new Vector2(860f, 150f), "Sign in", Faint, Ink);
        Label(content, "hint", Top, new Vector2(0f, -1060f), new Vector2(860f, 150f), "New here? Choose a name and a password, then press Sign in.", 38, Ink.WithAlpha(0.75f));

        // The form's logic sits on an object that is active from the start, so it hears the
        // automatic login's answer even while the panel is closed.
        var holder = canvas.CreateChild("loginForm");
        holder.AddComponent(new RectTransform { SizeDelta = Vector2.Zero });
        var shake = message.Owner.AddComponent(new Animator());
        shake.AddTrigger("shake", new AnimationClip("shake", 0.4f)
            .PositionKeys("", new Keyframe<Vector3>(0f, Vector3.Zero), new Keyframe<Vector3>(0.08f, new Vector3(-16f, 0f, 0f)),
                new Keyframe<Vector3>(0.16f, new Vector3(16f, 0f, 0f)), new Keyframe<Vector3>(0.24f, new Vector3(-10f, 0f, 0f)),
                new Keyframe<Vector3>(0.32f, new Vector3(6f, 0f, 0f)), new Keyframe<Vector3>(0.4f, Vector3.Zero))
            // Calm: the message stays put and fades up from faint.
            .CalmVersion(new AnimationClip("shake", 0.4f)
                .PositionKeys("", (0f, Vector3.Zero))
                .AlphaKeys("", (0f, 0.2f), (0.4f, 1f))));
        var form = holder.AddComponent(new Log_Sign_inButton { username = username, password = password, errorText = message, messageShake = shake });
        login.OnClick.AddListener(form.LoginRequest);
        signin.OnClick.AddListener(form.SigninRequest);
        username.OnSubmit.AddListener(_ => form.LoginRequest());
        password.OnSubmit.AddListener(_ => form.LoginRequest());
        return form;
    }
}
