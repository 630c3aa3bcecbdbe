using Stackyard.Desktop;

var options = new CommandLineOptions();
var command = options.CreateCommand();
command.SetAction(result => DesktopComposition.Run(options.Read(result)));
return command.Parse(args).Invoke();
