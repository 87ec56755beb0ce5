using Velocrag.Engine.Content;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Game.Garage;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Menu;

/// <summary>
/// The player's car parked in the menu's backdrop: a copy of "myPrefabs/" + "SelectedCar" ("Car_3" when none is
/// chosen yet) under its object, dressed from that car's customization record as the race car is (body paint, wheel
/// height, tyre width) and stood on the road by a <see cref="ShowroomStand"/>. When the selection or the record
/// changes (the garage), the copy is dressed again or replaced. The copy carries no tags, so the garage's look-ups
/// by tag ("ChangeableColor…", the wheel tags) never reach it, and nothing of it moves or drives.
/// </summary>
public sealed class BackdropCar : Behaviour
{
    public const string FreshStoreCar = "Car_3";

    /// <summary>Height of the road's top in the parent's space.</summary>
    public float standTop;

    /// <summary>The parked copy, once made.</summary>
    public GameObject? model;

    /// <summary>The car id and record the copy shows.</summary>
    public string carId = "";

    public string record = "";

    private string _recordKey = "";
    private bool _dressed;
    private MeshRenderer? _body;
    private List<GameObject> _wheels = [];
    private List<GameObject> _wheelMeshes = [];

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    /// <summary>Loads or re-dresses the copy when the selected car or its record text changed; nothing otherwise.</summary>
    public void Refresh()
    {
        var prefs = Engine.GetService<PrefsStore>();
        var selected = prefs?.ReadString(PrefKeys.SelectedCar) ?? "";
        if (CarCatalog.Find(selected) == null)
        {
            selected = FreshStoreCar;
        }

        if (!string.Equals(selected, carId, StringComparison.Ordinal) || model == null)
        {
            if (!Load(selected))
            {
                return;
            }
        }

        var text = prefs?.ReadString(_recordKey) ?? "";
        if (!_dressed || !string.Equals(text, record, StringComparison.Ordinal))
        {
            record = text;
            _dressed = true;
            Dress(CustomizationRecord.Parse(text));
        }
    }

    private bool Load(string id)
    {
        if (model != null)
        {
            Destroy(model);
            model = null;
        }

        carId = id;
        _recordKey = PrefKeys.CustomizationValue(id);
        record = "";
        _dressed = false;
        var path = "myPrefabs/" + id;
        var car = Resources.Load<Template>(path) is { } template ? Instantiate(template) : null;
        if (car == null)
        {
            Debug.LogWarning("menu backdrop: car template \"" + path + "\" not found");
            return false;
        }

        car.Name = "Backdrop" + id;
        CarDressing.Park(car, transform);

        var bodies = CarDressing.Tagged(car, CarDressing.BodyTag);
        _body = bodies.Count > 0 ? bodies[0].GetComponent<MeshRenderer>() : null;
        _wheels = CarDressing.Tagged(car, CarDressing.WheelHeightTag);
        _wheelMeshes = CarDressing.Tagged(car, CarDressing.WheelMeshTag);
        Untag(car.transform);
        car.AddComponent<ShowroomStand>().standTop = standTop;
        model = car;
        return true;
    }

    private void Dress(CustomizationRecord r)
    {
        var ownPaint = CustomizationRecord.DefaultPaintOf(CarCatalog.NumberOf(carId) ?? 1);
        CarDressing.ReplaceBody(_body, r.Body.Length > 0 ? r.Body : ownPaint, ownPaint, Resources, Debug);
        CarDressing.ApplyHeight(_wheels, r.Text.Length == 0 ? CustomizationRecord.DefaultHeight : r.HeightOrDefault(Debug));
        CarDressing.ApplyTireScale(_wheelMeshes, r.Text.Length == 0 ? CustomizationRecord.DefaultTireScale : r.TireScaleOrDefault(Debug));
    }

    private static void Untag(Transform t)
    {
        t.gameObject.Tag = GameObject.Untagged;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Untag(t.GetChild(i));
        }
    }
}
