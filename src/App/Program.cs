/*
 * Passes the arguments to StartUp.Run, whose result becomes the exit code.
 */
using CityFare.App;

return StartUp.Run(args);
