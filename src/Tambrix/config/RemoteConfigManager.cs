using System.Globalization;
using System.Text;
using Tambrix.Engine;

namespace Tambrix.Config;

/// <summary>
/// The hub of the remote configuration: asks the service for the tuned values at every scene
/// load and, when they have arrived and are switched on ("RemoteConfigActive"), tells every
/// registered listener to read its keys. It holds no tuned value itself. The integer-list text
/// form ("[[5,10,20]]"), in which a list travels as one remote value, lives here too.
/// </summary>
public sealed class RemoteConfigManager : Component
{
    private readonly List<RemoteConfigListener> listeners = [];
    private Action<RemoteConfigResponse>? fetchCompleted;

    /// <summary>The local switch: while false no listener is ever told.</summary>
    public bool active = true;

    public IRemoteConfigService remoteConfig = null!;

    /// <summary>Runs before any component's Start; the completion comes in a later frame, after every Start of the scene's first frame.</summary>
    protected override void Awake()
    {
        fetchCompleted = FetchCompleted;
        remoteConfig.FetchCompleted += fetchCompleted;
        remoteConfig.FetchConfigs(new userAttributes(), new appAttributes());
    }

    protected override void OnDestroy() => remoteConfig.FetchCompleted -= fetchCompleted;

    /// <summary>Appends; nothing is ever removed, and a listener added twice is told twice.</summary>
    public void AddListener(RemoteConfigListener listener) => listeners.Add(listener);

    /// <summary>Whether the fetch worked is not looked at: the switch is read from whatever set the service now holds.</summary>
    public void FetchCompleted(RemoteConfigResponse response)
    {
        if (remoteConfig.GetBool("RemoteConfigActive", false) && active) NotifyListeners();
    }

    /// <summary>Tells every listener in the order it registered; one that registers meanwhile waits for the next fetch.</summary>
    public void NotifyListeners()
    {
        int count = listeners.Count;
        for (int i = 0; i < count; i++) listeners[i].LoadRemoteConfig();
    }

    public bool GetBool(string key, bool fallback) => remoteConfig.GetBool(key, fallback);

    public int GetInt(string key, int fallback) => remoteConfig.GetInt(key, fallback);

    public string GetString(string key, string fallback) => remoteConfig.GetString(key, fallback);

    /// <summary>"[[" + the elements in plain decimal joined by "," + "]]"; an empty list gives "[[]]".</summary>
    public static string IntArrayToJson(int[] array)
    {
        var text = new StringBuilder("[[");
        for (int i = 0; i < array.Length; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(array[i].ToString(CultureInfo.InvariantCulture));
        }
        return text.Append("]]").ToString();
    }

    /// <summary>
    /// Reads the text form back: the brackets at both ends are stripped (only those), the rest is
    /// split at every comma, and each piece must be a signed 32-bit decimal with optional blanks
    /// around it and one optional sign. Any piece that fails, an empty piece included, gives null.
    /// The runtime's integer parser also lets trailing NUL characters through, so those are refused first.
    /// </summary>
    public static int[]? JsonToIntArray(string json)
    {
        string[] pieces = json.Trim('[', ']').Split(',');
        var values = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            if (pieces[i].Contains('\0') || !int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i])) return null;
        return values;
    }
}
