using Velocrag.Engine.Content;
using Velocrag.Engine.Core;

namespace Velocrag.Game.Garage;

/// <summary>
/// Puts a parked copy of the car template "myPrefabs/" + its object's name under its object the first time the
/// object is shown, so the menu holds only the models the player has looked at. The copy has no physics and no
/// driving, its body is tagged "ChangeableColor" + car id, and a <see cref="ShowroomStand"/> stands it on the table.
/// Added before the object's <see cref="UICarCustomizer"/>, so the model exists when that dresses it.
/// </summary>
public sealed class ShowroomCarLoader : Behaviour
{
    /// <summary>Height of the turntable's top in the parent's space.</summary>
    public float standTop;

    /// <summary>The layer of the showroom.</summary>
    public int layer;

    /// <summary>The parked copy, once made.</summary>
    public GameObject? model;

    protected override void Awake()
    {
        var carId = gameObject.Name;
        var path = "myPrefabs/" + carId;
        var template = Resources.Load<Template>(path);
        var car = template == null ? null : Instantiate(template);
        if (car == null)
        {
            Debug.LogError("showroom: car template \"" + path + "\" not found");
            return;
        }

        car.Name = carId + "Model";
        CarDressing.Park(car, transform);

        foreach (var body in CarDressing.Tagged(car, CarDressing.BodyTag))
        {
            body.Tag = CarDressing.BodyTag + carId;
        }

        SetLayer(car.transform);
        car.AddComponent<ShowroomStand>().standTop = standTop;
        model = car;
    }

    private void SetLayer(Transform t)
    {
        t.gameObject.Layer = layer;
        for (var i = 0; i < t.ChildCount; i++)
        {
            SetLayer(t.GetChild(i));
        }
    }
}
