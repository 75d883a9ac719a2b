using System.Collections;
using System.Globalization;
using Brickhold.Engine;
using Brickhold.Game.Feedback;
using Brickhold.Game.Flow;
using Brickhold.Game.Player;
using Brickhold.Game.Supply;

namespace Brickhold.Game.Construction;

/// <summary>
/// A wall segment of numbered places between two pillars: opens when both pillars stand, is
/// filled brick by brick by the bag and assistants, knocked down band by band by enemies, and
/// saved and restored through the progress store.
/// </summary>
public class WallController : Behaviour
{
    public bool StartBuy;                       // in level 1 the wall starts complete
    public SceneObject Stolb_1;                 // built model inside the first pillar
    public SceneObject Stolb_2;                 // built model inside the second pillar
    StolbController Stolb_1_Controller;
    StolbController Stolb_2_Controller;
    public SceneObject PlacesBox;               // its children are the places, in place order
    public Label3D BuildText;                   // count label
    SceneObject[] BuildBox_GameObject;          // laid brick of each place
    public bool[] BuildBox_Bool;                // per place: claimed (landed or on its way)
    Transform[] BuildBox_Transform;             // the places
    public int Build_Count;                     // claimed places; the count saved and restored
    WallController MyController;
    BoxCollider MyCollider;                     // trigger volume for the character
    public SceneObject SpriteBuild;             // build marker
    public ParticleEffect PSsys;                // completion effect
    Transform MyTransform;
    public bool ObuchBool;                      // tutorial wall: completion shows Obj_1 and Obj_2
    public SceneObject Obj_1;
    public SceneObject Obj_2;
    public int Index;                           // number in the wall's progress-store keys
    public SceneObject ObuchParent;
    PlayerBagController PlayerBag;              // bag of the character that last entered
    public SceneObject ObuchObject1;
    public SceneObject BrickDestroy;            // debris-brick template
    public int Text_Wall_Count;                 // laid count shown on the label
    public GameController GC;
    public SceneObject ObuchObject2;
    bool ActiveObjects;                         // knock-out search: band holds a laid brick
    public int WallCount;                       // laid bricks; complete when equal to the places

    const string PlayerTag = "Player";
    const string BuildRoutine = "BuildingIE";
    static readonly WaitSeconds RequestPause = new WaitSeconds(0.05f);

    /// <summary>First place of each of the eight row bands (rows of 7 and 8 from the bottom); the last band runs to the end.</summary>
    static readonly int[] BandStart = { 0, 7, 15, 22, 30, 37, 45, 52 };

    string placesText = "0";                    // n in decimal, for the label

    int Places => BuildBox_GameObject?.Length ?? 0;

    /// <summary>True while at least one brick is laid: an empty wall stops no enemy.</summary>
    public bool Holds => WallCount > 0;

    /// <summary>True once both pillars stand: the count label is up and enemies meet the wall.</summary>
    public bool IsOpen => BuildText && BuildText.SceneObject.ActiveSelf;
    /// <summary>True once both pillars stand: the places are shown (assistants build only then).</summary>
    public bool PlacesShown => PlacesBox && PlacesBox.ActiveSelf;
    /// <summary>The count label.</summary>
    public Label3D CountLabel => BuildText;
    /// <summary>Game time of the last enemy blow on this wall; negative before the first.</summary>
    public float LastStruckAt { get; private set; } = -1f;
    /// <summary>How many times a blow has knocked out the wall's last brick.</summary>
    public int Breaches { get; private set; }

    /// <summary>Raised by every reload: a brick launched before it lands on a wall it no longer belongs to.</summary>
    public int Generation { get; private set; }
    string CountKey => SaveKeys.WallCount(Index);
    string DoneKey => SaveKeys.WallDone(Index);

    public void PreLoading()
    {
        MyTransform = Transform;
        MyCollider = GetComponent<BoxCollider>();
        Stolb_1_Controller = Stolb_1 ? Stolb_1.GetComponentInParent<StolbController>() : null;
        Stolb_2_Controller = Stolb_2 ? Stolb_2.GetComponentInParent<StolbController>() : null;
        MyController = this;
    }

    public void Loading(int Lvl)
    {
        var box = PlacesBox.Transform;
        int n = box.ChildCount;
        BuildBox_GameObject = new SceneObject[n];
        BuildBox_Transform = new Transform[n];
        BuildBox_Bool = new bool[n];
        placesText = n.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < n; i++)
        {
            var place = box.GetChild(i);
            BuildBox_Transform[i] = place;
            BuildBox_GameObject[i] = place.SceneObject;
            place.SceneObject.SetActive(false);
        }
        WriteLabel();

        if (Lvl != 1)
        {
            ReloadVoid();
            if (Progress.HasKey(DoneKey))
            {
                if (Stolb_1_Controller) Stolb_1_Controller.ProverkaStolb();
                if (Stolb_2_Controller) Stolb_2_Controller.ProverkaStolb();
                if (SpriteBuild) SpriteBuild.SetActive(false);
            }
        }
        else if (StartBuy)
        {
            for (int i = 0; i < n; i++) LayAtLoad(i);
        }
        else
        {
            // Head start: places 0..39 always, then each further place while a fresh draw of 40..49 allows it.
            int i = 0;
            while (i < n && i < Rng.Range(40, 50))
            {
                LayAtLoad(i);
                i++;
            }
        }
    }

    void LayAtLoad(int i)
    {
        BuildBox_GameObject[i].SetActive(true);
        BuildBox_Bool[i] = true;
        Build_Count++;
        BuildingProverka();
    }

    public void ReloadVoid()
    {
        if (!SceneObject.ActiveSelf || BuildBox_GameObject == null) return;
        Generation++;
        int n = Places;
        if (Progress.HasKey(CountKey)) Build_Count = Progress.GetInt(CountKey);
        // A count from another layout or a damaged store must not reach past the places.
        if (Build_Count > n) Build_Count = n;
        if (Build_Count < 0) Build_Count = 0;

        for (int i = 0; i < n; i++)
        {
            BuildBox_GameObject[i].SetActive(false);
            BuildBox_Bool[i] = false;
        }
        Text_Wall_Count = 0;
        WallCount = 0;
        for (int i = 0; i < Build_Count; i++)
        {
            BuildBox_GameObject[i].SetActive(true);
            BuildBox_Bool[i] = true;
            Text_Wall_Count++;
            WallCount++;
        }
        WriteLabel();
    }

    public void SaveVoid() => Progress.SetInt(CountKey, Build_Count);

    public void ProverkaStolbov()
    {
        if (!(Stolb_1 && Stolb_1.ActiveSelf && Stolb_2 && Stolb_2.ActiveSelf)) return;
        BuildText.SceneObject.SetActive(true);
        MyCollider.Enabled = true;
        PlacesBox.SetActive(true);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != PlayerTag) return;
        PlayerBag = other.SceneObject.GetComponent<PlayerBagController>();
        StartRoutine(BuildRoutine, BuildingIE());
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != PlayerTag) return;
        StopRoutine(BuildRoutine);
    }

    IEnumerator BuildingIE()
    {
        while (true)
        {
            yield return RequestPause;
            if (Build_Count < Places) BuildVoid();
        }
    }

    public void BuildVoid()
    {
        if (ObuchObject1) ObuchObject1.SetActive(false);
        int i = LowestFree();
        if (i < 0 || !PlayerBag) return;
        PlayerBag.BuildingZapros(BuildBox_Transform[i], BuildBox_GameObject[i], MyController, i);
    }

    public void PomoshnikZapros(PomosnikController PcC)
    {
        if (Build_Count >= Places) return;
        int i = LowestFree();
        if (i < 0) return;
        PcC.BuildingZapros(BuildBox_Transform[i], BuildBox_GameObject[i], MyController, i);
    }

    int LowestFree()
    {
        var claims = BuildBox_Bool;
        if (claims == null) return -1;
        for (int i = 0; i < claims.Length; i++)
            if (!claims[i]) return i;
        return -1;
    }

    public void SuccesfullBuild(int lastindex)
    {
        BuildBox_Bool[lastindex] = true;
        Build_Count++;
    }

    public void BuildingProverka()
    {
        Text_Wall_Count++;
        WallCount++;
        WriteLabel();
        if (WallCount != Places) return;

        MarkIn(Stolb_1_Controller);
        MarkIn(Stolb_2_Controller);
        Progress.SetInt(DoneKey, 1);
        if (ObuchParent && ObuchParent.ActiveSelf && !(ObuchObject2 && ObuchObject2.ActiveSelf))
            ObuchParent.SetActive(false);
        if (ObuchBool)
        {
            if (Obj_1) Obj_1.SetActive(true);
            if (Obj_2) Obj_2.SetActive(true);
        }
        if (Stolb_1_Controller) Stolb_1_Controller.ProverkaStolb();
        if (Stolb_2_Controller) Stolb_2_Controller.ProverkaStolb();
        if (SpriteBuild) SpriteBuild.SetActive(false);
        if (PSsys) PSsys.Play();
        Sounds.Play(Sounds.Built);
    }

    /// <summary>Sets the pillar's completion flag of every entry of its wall list that is this wall.</summary>
    void MarkIn(StolbController pillar)
    {
        if (!pillar || pillar.WallsBox == null || pillar.WallBuildBool == null) return;
        var walls = pillar.WallsBox;
        int m = walls.Length < pillar.WallBuildBool.Length ? walls.Length : pillar.WallBuildBool.Length;
        for (int i = 0; i < m; i++)
            if (walls[i] == MyController) pillar.WallBuildBool[i] = true;
    }

    public void WallDestroyVoid()
    {
        if (!GC || !GC.Loading || BuildBox_GameObject == null) return;
        LastStruckAt = Time.time;
        int n = Places;

        // Highest band holding a shown brick; bands past the last place are empty.
        int start = 0, end = 0;
        ActiveObjects = false;
        for (int b = BandStart.Length - 1; b >= 0 && !ActiveObjects; b--)
        {
            start = BandStart[b] < n ? BandStart[b] : n;
            end = b + 1 < BandStart.Length && BandStart[b + 1] < n ? BandStart[b + 1] : n;
            for (int i = start; i < end; i++)
                if (BuildBox_GameObject[i].ActiveSelf) { ActiveObjects = true; break; }
        }
        if (!ActiveObjects) return;

        int k;
        do k = Rng.Range(start, end);
        while (!BuildBox_GameObject[k].ActiveSelf);

        Text_Wall_Count--;
        WallCount--;
        Build_Count--;
        WriteLabel();
        BuildBox_GameObject[k].SetActive(false);
        BuildBox_Bool[k] = false;
        if (WallCount == 0) Breaches++;

        if (BrickDestroy)
        {
            var place = BuildBox_Transform[k];
            Pool.Take(BrickDestroy, place.Position, place.Rotation);
        }
    }

    void WriteLabel()
    {
        if (BuildText) BuildText.Text = string.Concat(Text_Wall_Count.ToString(CultureInfo.InvariantCulture), " / ", placesText);
    }
}
