#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;

void main()
{
    float d = length(fragTexCoord - vec2(0.5)) * 2.0;
    // A bright core fading softly to the quad's edge.
    float a = clamp(1.0 - d, 0.0, 1.0);
    a = a * a * (1.5 - 0.5 * a);
    finalColor = vec4(fragColor.rgb, fragColor.a * a);
}
