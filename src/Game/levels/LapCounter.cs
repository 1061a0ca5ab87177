using Kavel.Engine;
using Kavel.Engine.Audio;
using Kavel.Engine.Physics;
using Kavel.Engine.Rendering;
using Kavel.Game.Core;
using Kavel.Game.Host;

namespace Kavel.Game.Levels;

/// <summary>Counts the bike's crossings and switches parts of the track on and off from lap to lap.</summary>
/// <remarks>It never ends the run itself: a finish line switched on by a lap step does.</remarks>
public sealed class LapCounter : TriggerZoneObject
{
    public bool isEndRunTrigger;
    public int noOfLaps;
    public TextMesh? textMesh;
    /// <summary>
    /// The lap now being ridden, starting at 1, so a crossing at value n runs the step for lap n +
    /// 1.
    /// </summary>
    public int lapCount = 1;
    public AudioSource? audioSource;
    public string stringReadout = "Lap #";
    public SceneObject[] onAtStart = [];
    public SceneObject[] offAtStart = [];
    public SceneObject[] lap2On = [];
    public SceneObject[] lap2Off = [];
    public SceneObject[] lap3On = [];
    public SceneObject[] lap3Off = [];
    public SceneObject[] lap4On = [];
    public SceneObject[] lap4Off = [];
    public SceneObject[] lapFOn = [];
    public SceneObject[] lapFOff = [];

    /// <summary>Developer setting: start at lap <see cref="setLap"/>. Only honoured inside the editor.</summary>
    public bool debugging;

    public int setLap;
    public string lapString = "";

    // What the readout shows, kept whether or not a text mesh is assigned.
    private string readout = "";

    protected override void Awake()
    {
        // Replaces any value assigned beforehand; without an AudioSource on the object it is null
        // and the readout changes silently.
        audioSource = GetComponent<AudioSource>();
        if (!GameHost.IsEditor)
            debugging = false;
        if (debugging)
        {
            switch (setLap)
            {
                case 2: Lap2(); break;
                case 3: Lap3(); break;
                case 4: Lap4(); break;
            }
            // Leaves before the start lists are applied, so a debug start gets only the switches
            // of its chosen step.
            return;
        }
        Switch(onAtStart, true);
        Switch(offAtStart, false);
    }

    protected override void Start()
    {
        ZoneSetup();
        LapLog.Open(GameManager.Instance);
    }

    protected override void OnBikeEnter(Collider other)
    {
        string before = readout;
        if (isEndRunTrigger)
            EndRun();
        else
        {
            switch (lapCount)
            {
                case 1: Lap2(); break;
                case 2: Lap3(); break;
                case 3: Lap4(); break;
                case 4: EndRun(); break;
            }
        }
        // A crossing counts a lap when it moves the readout on; crossings on the final lap do not.
        if (readout != before)
            LapLog.Record(GameManager.Instance);
    }

    public void Lap2() => LapStep(lap2On, lap2Off, "Lap2();");

    public void Lap3() => LapStep(lap3On, lap3Off, "Lap3();");

    public void Lap4() => LapStep(lap4On, lap4Off, "Lap4();");

    /// <summary>Only logs and updates the readout; for scene events, never called by the counter itself.</summary>
    public void Lap5()
    {
        Log.Always("Lap5();");
        UpdateReadout();
    }

    public void EndRun()
    {
        Switch(lapFOn, true);
        Switch(lapFOff, false);
        Log.Always("End Run");
        UpdateReadout();
    }

    private void LapStep(SceneObject[] on, SceneObject[] off, string line)
    {
        // Switching on comes first, so an object listed in both arrays ends up off.
        Switch(on, true);
        Switch(off, false);
        Log.Always(line);
        UpdateReadout();
    }

    private void UpdateReadout()
    {
        if (isEndRunTrigger)
        {
            Show("Run Complete");
            audioSource?.Play();
            return;
        }
        // Pins the count to setLap instead of raising it, so each later crossing selects the same
        // step again.
        if (debugging)
        {
            lapCount = setLap;
            if (lapCount == noOfLaps)
                Show("Final Lap");
            else
            {
                lapString = stringReadout + lapCount;
                Show(lapString);
            }
            audioSource?.Play();
            Log.Always("Set lapstring to debug value");
            return;
        }
        // On the final lap the count stays put. With noOfLaps = 3, crossings one and two show "Lap
        // #2" and "Lap #3"; the third finds 3 == 3 and shows "Final Lap".
        if (lapCount == noOfLaps)
            Show("Final Lap");
        else
        {
            lapCount++;
            lapString = stringReadout + lapCount;
            Show(lapString);
        }
        audioSource?.Play();
        Log.Always("Lap +1");
    }

    private void Show(string text)
    {
        readout = text;
        if (textMesh is not null)
            textMesh.Text = text;
    }

    private static void Switch(SceneObject[] objects, bool on)
    {
        // Null and destroyed entries are skipped, so lists may keep references to objects removed
        // during the run.
        foreach (var o in objects)
            if (o is not null && !o.IsDestroyed)
                o.SetActive(on);
    }
}
