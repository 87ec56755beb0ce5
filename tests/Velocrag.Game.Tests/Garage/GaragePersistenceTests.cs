/*
 * Runs two garages one after the other on the same data folder, so that the second sees only what
 * the first stored on disk. Coins, record, paint and suspension height must all come back.
 */
using Velocrag.Engine.Vehicles;
using Velocrag.Game.SavedState;
using Velocrag.Game.Tests.Menu;

namespace Velocrag.Game.Tests.Garage;

[Collection(LocalizationCollection.Name)]
public sealed class GaragePersistenceTests
{
    [Fact]
    public void A_car_bought_painted_and_raised_looks_the_same_after_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("velocrag-garage-").FullName;
        try
        {
            // This block disposes the first world before the second opens the same folder.
            using (var w = new GarageWorld(p => p.WriteInt(PrefKeys.TotalCoin, 60000), dir))
            {
                w.OpenGallery();
                w.BuyOrSelect("Car_2");
                w.OpenCustomize();
                // The first press only previews the finish; the second buys it.
                w.PressFinish("Orange");
                w.PressFinish("Orange");
                w.Mpc.OpenHeightTab();
                w.Mpc.ChangeCarHeightPositive();
                w.Mpc.HeightBought();
                w.Back();
                w.Host.Step(2);
            }

            using var again = new GarageWorld(dataDirectory: dir);
            Assert.Equal("Car_2", again.Mpc.activeCarName);
            // The car costs 35000, the paint 5000 and one height step 4000, leaving 16000.
            Assert.Equal(60000 - 35000 - 5000 - 4000, again.Coins);
            Assert.Equal("Car_2_Orange-bodycolor_0.4175__1", again.Record("Car_2"));
            again.OpenGallery();
            again.Host.Step(2);
            Assert.Equal("Orange-bodycolor", again.BodyMaterial("Car_2"));
            Assert.All(again.Model("Car_2").GetComponentsInChildren<WheelCollider>(true), c => Assert.Equal(0.4175f, c.suspensionDistance));
        }
        finally
        {
            // The second world is declared inside the try, so it is disposed before its folder is
            // deleted.
            Directory.Delete(dir, true);
        }
    }
}
