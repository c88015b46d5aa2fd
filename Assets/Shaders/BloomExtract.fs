#version 330
// Keeps what glows: the emission mask in alpha, plus anything very bright.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float threshold;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord);
    float bright = max(max(c.r, c.g), c.b);
    float keep = max(c.a, smoothstep(threshold, 1.0, bright) * 0.5);
    finalColor = vec4(c.rgb * keep, 1.0);
}
