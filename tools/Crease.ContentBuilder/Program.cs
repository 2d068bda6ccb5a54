/*
 * Hands the command-line arguments to Builder.Run and exits with its result.
 */
using Crease.ContentBuilder;

return Builder.Run(args);
