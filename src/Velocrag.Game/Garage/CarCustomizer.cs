using Velocrag.Engine.Core;
using Velocrag.Engine.Physics;
using Velocrag.Engine.Rendering;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Garage;

/// <summary>
/// Dresses the race car from the selected car's customization record when the race starts: body paint on the mesh
/// tagged "ChangeableColor", suspension distance on the wheel colliders, wheel-mesh width. Attach it to the car
/// (or any object of the race scene) right after the car is created, before the first frame:
/// <c>car.AddComponent&lt;CarCustomizer&gt;()</c>. The car is the object named by "SelectedCar".
/// </summary>
public sealed class CarCustomizer : Behaviour
{
    public string customizationValues = "";

    /// <summary>The dressed car (the object named by "SelectedCar").</summary>
    public GameObject? selectedPlayer;

    public Material?[] mats = [];

    /// <summary>Field 4 of the record (stored, not read).</summary>
    public string textureString = "";

    /// <summary>Field 2 of the record (stored, not read).</summary>
    public string bodyString = "";

    private PrefsStore Prefs => Engine.RequireService<PrefsStore>();

    protected override void Awake()
    {
        customizationValues = Prefs.ReadString(PrefKeys.CustomizationValue(Prefs.ReadString(PrefKeys.SelectedCar)));
        var record = CustomizationRecord.Parse(customizationValues);
        textureString = record.Texture;
        bodyString = record.Body;

        // A rewrite by this rule takes effect at the next race: the record was read above.
        CustomizationRecord.ApplyDefaultPaintRule(Prefs, Debug);
    }

    protected override void Start()
    {
        var carId = Prefs.ReadString(PrefKeys.SelectedCar);
        selectedPlayer = carId.Length > 0 ? Find(carId) : null;
        if (selectedPlayer == null)
        {
            Debug.LogWarning("car customizer: no car named \"" + carId + "\" in the scene");
            return;
        }

        if (selectedPlayer.GetComponent<Rigidbody>() is { } rb)
        {
            rb.useGravity = true;
            rb.isKinematic = false;
        }

        if (gameObject.ActiveInHierarchy)
        {
            foreach (var b in selectedPlayer.GetComponents<Behaviour>())
            {
                b.enabled = true;
            }
        }

        if (!string.Equals(selectedPlayer.Name, carId, StringComparison.Ordinal))
        {
            return;
        }

        Dress(selectedPlayer, CustomizationRecord.Parse(customizationValues), carId);
    }

    /// <summary>
    /// Body, wheel height and tyre scale from the record. A broken wheel field (empty, not a number) keeps the
    /// defaults 0.4 and 1.0 with a warning, and an unknown body material the car's own paint, so the race always
    /// starts.
    /// </summary>
    private void Dress(GameObject car, CustomizationRecord record, string carId)
    {
        var ownPaint = CustomizationRecord.DefaultPaintOf(CarCatalog.NumberOf(carId) ?? 1);
        var bodies = CarDressing.Tagged(car, CarDressing.BodyTag);
        var body = bodies.Count > 0 ? bodies[0] : FindWithTag(CarDressing.BodyTag);
        var renderer = body?.GetComponent<MeshRenderer>();
        CarDressing.ReplaceBody(renderer, record.Body.Length > 0 ? record.Body : ownPaint, ownPaint, Resources, Debug);
        if (renderer != null)
        {
            mats = renderer.sharedMaterials;
        }

        CarDressing.ApplyHeight(CarDressing.Tagged(car, CarDressing.WheelHeightTag), record.HeightOrDefault(Debug));
        CarDressing.ApplyTireScale(CarDressing.Tagged(car, CarDressing.WheelMeshTag), record.TireScaleOrDefault(Debug));
    }
}
