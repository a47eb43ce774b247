using System.Globalization;
using System.Text;
using Tambrix.Engine;

namespace Tambrix.Config;

/// <summary>
/// Stand-in until the remote configuration lands: listeners register, but no values are ever
/// fetched, so nobody is told and every read answers its fallback. The integer-list text form
/// ("[[5,10,20]]"), in which a list travels as one remote value, is already the real thing.
/// </summary>
public sealed class RemoteConfigManager : Component
{
    private readonly List<RemoteConfigListener> listeners = [];

    public void AddListener(RemoteConfigListener listener) => listeners.Add(listener);

    public bool GetBool(string key, bool fallback) => fallback;

    public int GetInt(string key, int fallback) => fallback;

    public string GetString(string key, string fallback) => fallback;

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
