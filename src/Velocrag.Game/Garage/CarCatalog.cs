namespace Velocrag.Game.Garage;

/// <summary>The seven cars of the gallery, fixed in code. Look-ups cover exactly these ids and ignore any other.</summary>
public static class CarCatalog
{
    public static IReadOnlyList<GarageCar> All { get; } =
    [
        new("Car_1", 1, 30000, " 30.000", "Car1Opened", "Car1Selected", 1, 5, 4, 3),
        new("Car_2", 2, 35000, " 35.000", "Car2Opened", "Car2Selected", 2, 5, 6, 4),
        new("Car_3", 3, 70000, " 70.000", "Car3Opened", "Car3Selected", 3, 6, 5, 6),
        new("Car_4", 4, 100000, " 100.000", "Car4Opened", "Car4Selected", 4, 6, 2, 5),
        new("Car_5", 5, 200000, " 200.000", "Car5Opened", "Car5Selected", 5, 6, 7, 4),
        new("Car_6", 6, 500000, " 500.000", "Car6Opened", "Car6Selected", 6, 6, 3, 7),
        new("Car_7", 7, 2000000, " 2.000.000", "Car7Opened", "Car7Selected", 7, 6, 6, 7),
    ];

    /// <summary>The car with this id, or null for "" and any id that is not one of the seven (ordinal match).</summary>
    public static GarageCar? Find(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return null;
        }

        var cars = All;
        for (var i = 0; i < cars.Count; i++)
        {
            if (string.Equals(cars[i].Id, id, StringComparison.Ordinal))
            {
                return cars[i];
            }
        }

        return null;
    }

    /// <summary>The number after the underscore of a car id ("Car_4" gives 4), or null when there is none.</summary>
    public static int? NumberOf(string? id)
    {
        if (id == null)
        {
            return null;
        }

        var us = id.IndexOf('_', StringComparison.Ordinal);
        if (us < 0 || us == id.Length - 1)
        {
            return null;
        }

        var n = 0;
        for (var i = us + 1; i < id.Length; i++)
        {
            var c = id[i];
            if (c < '0' || c > '9' || n > 100_000)
            {
                return null;
            }

            n = (n * 10) + (c - '0');
        }

        return n;
    }
}
