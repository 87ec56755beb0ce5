using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Garage;

/// <summary>
/// Dresses one car model of the menu's showroom (the object named after its car, "Car_3") from its customization
/// record: the body paint on the mesh tagged "ChangeableColor" + car id, the suspension distance of its wheel
/// colliders and the width of its wheel meshes. <see cref="ChangeEverythingBackToNormal"/> puts the stored look
/// back after shop previews.
/// </summary>
public sealed class UICarCustomizer : Behaviour
{
    /// <summary>The record this model is dressed from (scene data may preset it; the stored record wins).</summary>
    public string customizationValues = "";

    /// <summary>The material list being edited.</summary>
    public Material?[] mats = [];

    public string textureString = "";

    public string bodyString = "";

    private PrefsStore Prefs => Engine.RequireService<PrefsStore>();

    protected override void Awake()
    {
        var stored = Prefs.ReadString(PrefKeys.CustomizationValue(gameObject.Name));
        if (stored.Length > 0)
        {
            customizationValues = stored;
        }

        Debug.LogWarning("Customization Value:" + customizationValues);
        CustomizationRecord.ApplyDefaultPaintRule(Prefs, Debug);
    }

    protected override void Start()
    {
        if (customizationValues.Length == 0)
        {
            return;
        }

        // Fields left empty (the default record of a fresh store) leave that part as modelled.
        var record = CustomizationRecord.Parse(customizationValues);
        if (record.Body.Length > 0)
        {
            Paint(record.Body);
        }

        if (record.HeightText.Length > 0)
        {
            CarDressing.ApplyHeight(CarDressing.Tagged(gameObject, CarDressing.WheelHeightTag), record.HeightOrDefault(Debug));
        }

        if (record.TireScaleText.Length > 0)
        {
            CarDressing.ApplyTireScale(CarDressing.Tagged(gameObject, CarDressing.WheelMeshTag), record.TireScaleOrDefault(Debug));
        }
    }

    /// <summary>
    /// Re-dresses the model from its stored record, dropping any preview. Empty or broken wheel fields read as the
    /// defaults (0.4, 1.0) with a warning; an empty body gives the car's own paint.
    /// </summary>
    public void ChangeEverythingBackToNormal()
    {
        customizationValues = Prefs.ReadString(PrefKeys.CustomizationValue(gameObject.Name));
        var record = CustomizationRecord.Parse(customizationValues);
        Paint(record.Body.Length > 0 ? record.Body : OwnPaint());
        CarDressing.ApplyHeight(CarDressing.Tagged(gameObject, CarDressing.WheelHeightTag), record.HeightOrDefault(Debug));
        CarDressing.ApplyTireScale(CarDressing.Tagged(gameObject, CarDressing.WheelMeshTag), record.TireScaleOrDefault(Debug));
    }

    /// <summary>The model's paintable mesh (tagged "ChangeableColor" + own name).</summary>
    public MeshRenderer? BodyRenderer()
    {
        var tag = CarDressing.BodyTag + gameObject.Name;
        var list = CarDressing.Tagged(gameObject, tag);
        return list.Count > 0 ? list[0].GetComponent<MeshRenderer>() : FindWithTag(tag)?.GetComponent<MeshRenderer>();
    }

    /// <summary>Puts a body material on the model (a preview: nothing is saved).</summary>
    public void Paint(string materialName)
    {
        var r = BodyRenderer();
        CarDressing.ReplaceBody(r, materialName, OwnPaint(), Resources, Debug);
        if (r != null)
        {
            mats = r.sharedMaterials;
        }
    }

    private string OwnPaint() => CustomizationRecord.DefaultPaintOf(CarCatalog.NumberOf(gameObject.Name) ?? 1);
}
