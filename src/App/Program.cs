System.Console.WriteLine("CityFare");
