using System.Collections;
using SlideRace.Engine;

namespace SlideRace.Race;

/// <summary>
/// The standings: each rider's "donut" that enters the end volume takes its arrival number as its name;
/// 3 s of game time later the riders' places are written as "1st", "2nd" and "3rd".
/// </summary>
public sealed class defineposition : Component
{
    static readonly WaitForSeconds Delay = new(3f);

    public string[] postext = { "0", "1", "2", "3" };
    public int i;
    public UIText[] Positions = Array.Empty<UIText>();
    public GameObject[] charater = Array.Empty<GameObject>();

    public override void OnTriggerEnter(GameObject other)
    {
        if (other.Name != "donut") return;
        i++;
        if (i >= postext.Length) return;
        other.Name = postext[i];
        StartCoroutine(Counting());
    }

    IEnumerator Counting()
    {
        yield return Delay;
        for (int k = 0; k < 3; k++)
        {
            Positions[2 * k].Text = charater[k].Name;
            Positions[2 * k + 1].Text = charater[k].Name;
        }
        for (int k = 0; k < 3; k++)
        {
            var a = Positions[2 * k];
            var b = Positions[2 * k + 1];
            string place = Place(a.Text, b.Text);
            if (place == null) continue;
            a.Text = place;
            b.Text = place;
        }
    }

    static string Place(string a, string b)
    {
        if (a == "1" || b == "1") return "1st";
        if (a == "2" || b == "2") return "2nd";
        if (a == "3" || b == "3") return "3rd";
        return null;
    }
}
