#version 330
in float fragHeight;
uniform vec3 colorTop;
uniform vec3 colorBottom;
out vec4 finalColor;

void main()
{
    // Alpha 0: the background never glows in the bloom.
    finalColor = vec4(mix(colorBottom, colorTop, fragHeight), 0.0);
}
