#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;

void main()
{
    float d = length(fragTexCoord - vec2(0.5)) * 2.0;
    float a = 1.0 - smoothstep(0.35, 1.0, d);
    finalColor = vec4(fragColor.rgb, fragColor.a * a);
}
